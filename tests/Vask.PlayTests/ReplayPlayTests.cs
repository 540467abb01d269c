/*
 * Records a session played in the window, runs the file again without a window through
 * ReplayVerifier, then plays it back in a second window. The static properties of ReplaySession
 * steer the stages: each path is set before the window it concerns is opened, and RecordPath is
 * cleared before the file is read.
 */
using Vask.App;
using Vask.Engine.Desktop.Hosting;
using Vask.Engine.Input;
using Vask.PlayTests.Infrastructure;
using Vask.Rpg;
using static Vask.PlayTests.Infrastructure.PlayDriver;

namespace Vask.PlayTests;

[Collection(WindowCollection.Name)]
public sealed class ReplayPlayTests(WindowFixture window) : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vask-replay-play-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// ReplaySession is static and outlives the test, and xUnit calls Dispose after a failed
    /// assertion too, so no later test records or plays back by accident.
    /// </summary>
    public void Dispose()
    {
        ReplaySession.RecordPath = null;
        ReplaySession.PlaybackPath = null;
        ReplaySession.Speed = 1;
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void A_session_played_in_the_window_verifies_headless_and_plays_back_in_the_window_with_its_mark()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, "window.vaskreplay");
        ReplaySession.RecordPath = path;
        var input = new ScriptedInputSource();
        using (var host = OpenWindow(input))
        {
            StartWorld(host, input);

            // Walk, look about, draw the weapon and swing, jump: frames of every length the window gives.
            input.HoldKey(Key.W);
            for (var i = 0; i < 720; i++)
            {
                // Swings fall on frames 0, 40, 80 and jumps on 45, 135, 225. The mouse gains 30 ×
                // 4 − 30 × 3 = 30 units every 60 frames, so the view keeps turning instead of
                // returning.
                if (i % 40 == 0)
                {
                    input.TapMouseButton(MouseButton.Left);
                }

                if (i % 90 == 45)
                {
                    input.TapKey(Key.Space);
                }

                input.MoveMouseBy(new System.Numerics.Vector2(i % 60 < 30 ? 4f : -3f, 0f));
                Assert.True(host.RunFrame());
            }

            input.ReleaseKey(Key.W);
            Logic.DisposeCurrentWorld();
            Frames(host, 2);
        }

        ReplaySession.RecordPath = null;
        var result = ReplayVerifier.Run(path, GameProgram.CreateOptions());
        Assert.True(result.Verified, result.Describe());
        // A recording of almost nothing would verify easily, so a minimum of ticks and compared
        // hashes is asked for as well.
        Assert.True(result.Ticks > 200 && result.HashesChecked >= 2, result.Describe());

        // Played back in the window: the world starts by itself and the mark shows.
        ReplaySession.PlaybackPath = path;
        var viewer = new ScriptedInputSource();
        using (var host = OpenWindow(viewer))
        {
            // The pattern also holds while Player is null, so one loop waits for the playback to
            // start and to pass 60 ticks.
            for (var i = 0; i < 200 && ReplaySession.Player is not { Ticks: > 60 }; i++)
            {
                Assert.True(host.RunFrame());
            }

            Assert.NotNull(ReplaySession.Player);
            viewer.TapKey(Key.Digit4);
            Frames(host, 30);
            Assert.Equal(4, ReplaySession.Speed);
            window.Shot(host, "replay-playback");
            Assert.Null(ReplaySession.Player!.FirstMismatchTick);
            Logic.DisposeCurrentWorld();
            Frames(host, 2);
        }
    }
}
