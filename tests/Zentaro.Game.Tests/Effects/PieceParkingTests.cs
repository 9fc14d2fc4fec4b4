using System.Numerics;
using Zentaro.Engine;
using Zentaro.Game.SceneParts;
using Zentaro.Game.State;

namespace Zentaro.Game.Tests.Effects;

/// <summary>
/// A piece that has fallen out of the bottom of the view stops moving until its end: that must never be a piece the
/// player can still see, also when the window has widened the view (a window narrower than the layout shows more
/// below the board).
/// </summary>
public sealed class PieceParkingTests
{
    [Theory]
    [InlineData(55f)]
    [InlineData(86f)]
    public void A_piece_stops_moving_only_once_it_has_left_the_view_as_it_stands(float fieldOfView)
    {
        Data.Initialise(new ScreenArea(0, 0, 540, 960));
        using var scene = new Scene(1, new Engine.Audio.RecordingAudioBackend());
        GameSceneBuilder.Build(scene);
        var camera = scene.ActiveCamera!;
        camera.FieldOfView = fieldOfView;
        var simulated = new HashSet<SceneObject>();
        int parked = 0;
        // Seed 1 opens with a line: its pieces fall out of the view within two seconds.
        for (int frame = 0; frame < 150; frame++)
        {
            scene.RunFrame(1f / 60f);
            var bottom = camera.BottomPlane;
            foreach (var piece in scene.Objects)
            {
                if (piece.IsDestroyed || piece.GetComponent<Rigidbody>() is null || piece.GetComponent<MeshCollider>() is not { } collider) continue;
                // A body is made in the frame after its object; one that was simulated and is no longer has stopped.
                if (collider.IsInWorld)
                {
                    simulated.Add(piece);
                    continue;
                }

                if (!simulated.Contains(piece)) continue;
                parked++;
                // Its centre lies below the view by more than a piece is long, so none of it shows.
                Assert.True(Plane.DotCoordinate(bottom, piece.Transform.Position) < -0.5f, $"{piece.Name} stopped in view at frame {frame}");
            }
        }

        Assert.True(parked > 0, "no piece left the view");
    }
}
