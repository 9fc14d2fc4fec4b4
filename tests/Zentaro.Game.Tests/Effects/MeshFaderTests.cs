using System.Numerics;
using Zentaro.Engine;
using Zentaro.Game.Effects;

namespace Zentaro.Game.Tests.Effects;

[Collection("Game state")]
public sealed class MeshFaderTests
{
    // The pieces are made before frame 1, whose per-frame hook starts the countdown; every later frame adds its
    // time. 120 steps of 1/60 s sum to just under 2 in single precision, so it takes 121; 8 steps of 0.25 s hit
    // 2.0 exactly, which ends the countdown.
    [Theory]
    [InlineData(1 / 60f, 1 + 121)]
    [InlineData(1 / 30f, 1 + 61)]
    [InlineData(0.25f, 1 + 8)]
    public void A_piece_goes_in_the_first_frame_in_which_its_summed_time_reaches_two_seconds(float dt, int lastFrame)
    {
        using var rig = new ExplosionRig();
        var cube = rig.AddCube(Vector3.Zero);
        rig.AddFloor(top: -1f);
        rig.Board.Explode(cube.Transform, new Color32(0, 0, 255, 128), 0);
        var pieces = rig.Pieces();
        var colour = ExplosionRig.ColourOf(pieces[0]);

        rig.Run(1, dt);
        Assert.All(pieces, p => Assert.True(p.GetRequiredComponent<MeshFader>().fadeOut));
        int routines = rig.Scene.Routines.Count;
        rig.Run(lastFrame - 2, dt);
        // Started once per piece, and nothing about the look changed on the way.
        Assert.Equal(routines, rig.Scene.Routines.Count);
        Assert.All(pieces, p => Assert.False(p.IsDestroyed));
        Assert.All(pieces, p => Assert.Equal(colour, ExplosionRig.ColourOf(p)));

        rig.Run(1, dt);
        Assert.Equal(lastFrame, rig.Scene.Time.FrameCount);
        Assert.All(pieces, p => Assert.True(p.IsDestroyed));
    }
}
