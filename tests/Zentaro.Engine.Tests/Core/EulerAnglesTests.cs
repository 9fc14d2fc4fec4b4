/*
 * Tests the conversion between Euler angles in degrees and quaternions, and the text and key made
 * from the angles. Angles go through ToQuaternion and back through FromQuaternion, and the results
 * are compared as rotations, since different angle triples can describe one rotation. The long
 * random tests use fixed seeds, so a failure comes back at the same turn or pair on the next run.
 */
using System.Numerics;
using Zentaro.Engine.Maths;

namespace Zentaro.Engine.Tests.Core;

public sealed class EulerAnglesTests
{
    /// <summary>
    /// The rows fix the sense of each axis: 90° about x sends +z to −y, about y sends +z to +x, and
    /// about z sends +x to +y.
    /// </summary>
    [Theory]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    public void Euler_angles_turn_vectors_as_Ry_Rx_Rz(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var turned = Vector3.Transform(new Vector3(vx, vy, vz), EulerAngles.ToQuaternion(new Vector3(x, y, z)));
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), turned) < 1e-5f, $"{turned}");
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 40, 50)]
    [InlineData(270, 180, 90)]
    [InlineData(359.999f, 0, 0)]
    public void Reading_back_gives_the_same_rotation_within_the_folded_range(float x, float y, float z)
    {
        var q = EulerAngles.ToQuaternion(new Vector3(x, y, z));
        var read = EulerAngles.FromQuaternion(q);
        foreach (var a in new[] { read.X, read.Y, read.Z })
        {
            Assert.InRange(a, EulerAngles.FoldLow, EulerAngles.FoldHigh);
        }

        // q and −q are the same rotation, so the sign of the dot product is dropped; a size near 1
        // means equal rotations even where the three angles differ from those put in.
        Assert.True(MathF.Abs(Quaternion.Dot(q, EulerAngles.ToQuaternion(read))) > 0.99999f);
    }

    [Fact]
    public void At_x_90_and_270_the_split_is_canonical()
    {
        // At x = 90 only y − z counts: 90 − 0 and 180 − 90 are both 90, so the two read alike,
        // with the whole turn given to y and z at 0.
        var a = EulerAngles.FromQuaternion(EulerAngles.ToQuaternion(new Vector3(90, 90, 0)));
        var b = EulerAngles.FromQuaternion(EulerAngles.ToQuaternion(new Vector3(90, 180, 90)));
        Assert.Equal(EulerAngles.Format(a), EulerAngles.Format(b));
        Assert.Equal("(90.0, 90.0, 0.0)", EulerAngles.Format(a));
        var c = EulerAngles.FromQuaternion(EulerAngles.ToQuaternion(new Vector3(270, 0, 90)));
        // At x = 270 only y + z counts.
        Assert.Equal("(270.0, 90.0, 0.0)", EulerAngles.Format(c));
    }

    [Fact]
    public void Long_random_turn_sequences_read_whole_quarter_angles_and_equal_texts_for_equal_rotations()
    {
        var random = new Random(12345);
        var quarterTurns = new Dictionary<string, string>();
        using var scene = new Scene();
        var cube = scene.CreateObject("c").Transform;
        for (int n = 0; n < 20000; n++)
        {
            if (random.Next(2) == 0)
            {
                // An animated turn: ten nine-degree steps about a scene axis.
                var step = random.Next(4) switch { 0 => new Vector3(9, 0, 0), 1 => new Vector3(-9, 0, 0), 2 => new Vector3(0, 9, 0), _ => new Vector3(0, -9, 0) };
                // Ten separate steps add up to 90° but let rounding errors gather in the stored
                // rotation, which the reading below has to absorb.
                for (int i = 0; i < 10; i++) cube.Rotate(step, TurnAxes.Scene);
            }
            else
            {
                // One draw of 0-11 picks both parts: v % 4 the axis, v / 4 + 1 the number of
                // quarter turns. For v = 6 that is −x and 2, a half turn.
                int v = random.Next(12);
                var axis = (v % 4) switch { 0 => Vector3.UnitY, 1 => -Vector3.UnitY, 2 => -Vector3.UnitX, _ => Vector3.UnitX };
                cube.Rotate(axis * (90 * ((v / 4) + 1)), TurnAxes.Own);
            }

            var angles = cube.EulerAngles;
            foreach (var a in new[] { angles.X, angles.Y, angles.Z })
            {
                // The angle may be off by less than 0.05, so that it still prints as the whole
                // quarter: 89.97 passes as 90.
                double r = Math.Round(a, MidpointRounding.ToEven);
                Assert.True(r % 90 == 0 && Math.Abs(a - r) < 0.05, $"angle {a} after {n} turns");
            }

            // The same rotation, whatever the path, reads the same text.
            string key = RotationKey(cube.Rotation);
            string text = EulerAngles.Format(angles);
            // The first text seen for a rotation is kept, and later visits by other paths must
            // give the same one.
            if (quarterTurns.TryGetValue(key, out var earlier)) Assert.Equal(earlier, text);
            else quarterTurns[key] = text;
        }

        // A cube has 24 orientations made of quarter turns; finding them all shows that the walk
        // left none untested.
        Assert.Equal(24, quarterTurns.Count);
    }

    [Theory]
    [InlineData(89.97f, "90.0")]
    [InlineData(90.04f, "90.0")]
    [InlineData(90.06f, "90.1")]
    [InlineData(-0.004f, "0.0")]
    public void Text_form_has_one_decimal_and_no_negative_zero(float value, string expected)
    {
        Assert.Equal($"({expected}, 0.0, 0.0)", EulerAngles.Format(new Vector3(value, 0, 0)));
    }

    [Fact]
    public void Fold_brings_angles_into_range()
    {
        // The range starts slightly below 0: 359.996 becomes −0.004, while −0.01 is already too
        // low and goes up to 359.99. An angle a hair short of a full turn thus reads as about 0.
        Assert.Equal(-0.004f, EulerAngles.Fold(359.996), 4);
        Assert.Equal(359.99f, EulerAngles.Fold(-0.01), 3);
        Assert.Equal(90f, EulerAngles.Fold(450), 4);
    }

    // A rotation identified by where it sends x and y, rounded: equal rotations give equal keys.
    private static string RotationKey(Quaternion q)
    {
        var x = Vector3.Transform(Vector3.UnitX, q);
        var y = Vector3.Transform(Vector3.UnitY, q);
        // Rounding a small negative number gives −0, which prints as "-0"; adding 0 makes it plain
        // 0, so equal rotations do not get different keys.
        static float R(float v) => MathF.Round(v) + 0f;
        return $"{R(x.X)},{R(x.Y)},{R(x.Z)}|{R(y.X)},{R(y.Y)},{R(y.Z)}";
    }

    [Fact]
    public void One_decimal_keys_are_equal_exactly_when_the_texts_are()
    {
        var random = new Random(7);
        for (int i = 0; i < 200000; i++)
        {
            // Ties (x.x5 exactly representable) and plain values, positive and negative.
            float a = i % 2 == 0 ? (random.Next(-8000, 8000) * 0.05f) : (float)((random.NextDouble() * 400) - 20);
            // b is a itself or half a decimal to either side, so some pairs share a text and
            // others do not: 90.06 and 90.11 both print 90.1, but 90.01 prints 90.0.
            float b = a + ((random.Next(3) - 1) * 0.05f);
            var va = new Vector3(a, 0, 0);
            var vb = new Vector3(b, 0, 0);
            Assert.Equal(EulerAngles.Format(va) == EulerAngles.Format(vb), EulerAngles.KeyOf(va) == EulerAngles.KeyOf(vb));
        }
    }
}
