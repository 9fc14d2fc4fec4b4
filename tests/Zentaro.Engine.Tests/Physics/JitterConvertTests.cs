/*
 * Checks that vectors, quaternions and matrices keep their meaning when converted between
 * System.Numerics and Jitter2. Vector3.Transform with the original quaternion gives the expected
 * vector, and three converted forms of the same rotation must agree with it on each probe. Rotated
 * vectors are compared within a tolerance, plain round trips exactly.
 */
using System.Numerics;
using Jitter2.LinearMath;
using Zentaro.Engine.Physics;

namespace Zentaro.Engine.Tests.Physics;

public class JitterConvertTests
{
    public static TheoryData<float, float, float, float> Rotations => new()
    {
        { 0f, 0f, 1f, 90f },
        { 1f, 0f, 0f, 33f },
        { 0f, 1f, 0f, -120f },
        { 1f, 2f, -3f, 200f },
    };

    private static readonly Vector3[] Probes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new(0.3f, -1.7f, 2.2f)];

    [Theory]
    [MemberData(nameof(Rotations))]
    public void A_rotation_acts_the_same_on_a_vector_on_both_sides(float ax, float ay, float az, float degrees)
    {
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(ax, ay, az)), degrees * MathF.PI / 180f);
        JQuaternion jq = JitterConvert.ToJitter(q);
        // A matrix that came across transposed would turn the probes the opposite way, which the
        // comparisons below would show.
        JMatrix fromNumericsMatrix = JitterConvert.ToJitter(Matrix4x4.CreateFromQuaternion(q));
        Matrix4x4 fromJitterMatrix = JitterConvert.ToNumerics(JMatrix.CreateFromQuaternion(jq));

        foreach (Vector3 v in Probes)
        {
            Vector3 expected = Vector3.Transform(v, q);
            JVector jv = JitterConvert.ToJitter(v);
            AssertClose(expected, JitterConvert.ToNumerics(JVector.Transform(jv, jq)));
            AssertClose(expected, JitterConvert.ToNumerics(JVector.Transform(jv, fromNumericsMatrix)));
            AssertClose(expected, Vector3.Transform(v, fromJitterMatrix));
        }

        // Compared exactly: the round trip must not normalise the quaternion or flip its sign,
        // though a flipped one would describe the same rotation.
        Quaternion back = JitterConvert.ToNumerics(jq);
        Assert.Equal(q, back);
    }

    [Fact]
    public void Vectors_round_trip_exactly()
    {
        var v = new Vector3(1.25f, -3.5f, 1e-7f);
        Assert.Equal(v, JitterConvert.ToNumerics(JitterConvert.ToJitter(v)));
    }

    /// <summary>
    /// A NaN distance compares as false, so a NaN result fails too.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
