using Jitter2.LinearMath;
using Zentaro.Engine.Physics;

namespace Zentaro.Engine.Tests.Physics;

/// <summary>
/// The contact tests use their own copy of Jitter2's vector arithmetic; a seed replays the same game only if every
/// result is Jitter2's to the bit, so the copy is held to Jitter2 itself (a new Jitter2 version that changed a
/// formula would show here first).
/// </summary>
public sealed class VectorMathTests
{
    [Fact]
    public void Every_operation_gives_the_bits_jitter2_gives()
    {
        var random = new Random(99);
        JVector Next() => new((random.NextSingle() - 0.5f) * 20f, (random.NextSingle() - 0.5f) * 0.02f, (random.NextSingle() - 0.5f) * 3e4f);
        for (int i = 0; i < 20_000; i++)
        {
            JVector a = Next(), b = Next();
            float f = (random.NextSingle() - 0.5f) * 7f;
            var q = JQuaternion.Normalize(new JQuaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));

            Same(JVector.Dot(a, b), VectorMath.Dot(a, b));
            Same(a.LengthSquared(), VectorMath.LengthSquared(a));
            Same(JVector.Cross(a, b), VectorMath.Cross(a, b));
            Same(a + b, VectorMath.Add(a, b));
            Same(a - b, VectorMath.Subtract(a, b));
            Same(a * f, VectorMath.Scale(a, f));
            Same(-a, VectorMath.Negate(a));

            JMatrix m = JMatrix.CreateFromQuaternion(q);
            VectorMath.RotationColumns(q, out JVector c0, out JVector c1, out JVector c2);
            Same(m.GetColumn(0), c0);
            Same(m.GetColumn(1), c1);
            Same(m.GetColumn(2), c2);
            Same(JVector.Transform(a, m), VectorMath.Rotate(a, c0, c1, c2));
        }
    }

    private static void Same(float expected, float actual) =>
        Assert.Equal(BitConverter.SingleToUInt32Bits(expected), BitConverter.SingleToUInt32Bits(actual));

    private static void Same(JVector expected, JVector actual)
    {
        Same(expected.X, actual.X);
        Same(expected.Y, actual.Y);
        Same(expected.Z, actual.Z);
    }
}
