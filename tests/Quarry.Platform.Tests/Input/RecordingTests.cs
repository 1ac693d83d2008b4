/*
 * Runs scripted input through an InputRecorder into a file, reads the file back as an
 * InputRecording and feeds that to a second host through InputReplay, comparing the captured
 * frames after each stage. A second test hands InputRecording.Read malformed text and checks which
 * line its FormatException names. The TestWorld made for each test holds the files and the scene
 * without objects that both hosts load.
 */
using System.Numerics;
using Quarry.Platform.Input;

namespace Quarry.Platform.Tests.Input;

/// <summary>A run's input written down frame by frame and played back into a fresh host.</summary>
public sealed class RecordingTests : IDisposable
{
    private readonly TestWorld _world = new();

    public RecordingTests() => _world.Scene("empty", "[]");

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Played_back_every_frame_shows_what_it_showed_when_recorded_clicks_shorter_than_a_frame_included()
    {
        // At(n) acts in the n-th frame run, which lands in the lists at index n - 1: T, pressed
        // and released at 5, is looked for in seen[4].
        var script = new ScriptedInput()
            .At(2, i => i.SetTouch(new Vector2(10, 20), true))
            .At(3, i => { i.SetGamepadStick(new Vector2(0.5f, -0.25f)); i.SetGamepadButton(GamepadButton.South, true); })
            .At(4, i => { i.SetPointerPosition(new Vector2(30, 40)); i.SetKey(Key.Escape, true); i.TurnScrollWheel(-1f); i.TurnScrollWheel(-0.5f); })
            .At(5, i => { i.SetTouch(new Vector2(30, 40), false); i.PressKey(Key.T); i.ReleaseKey(Key.T); })
            .At(6, i => { i.SetKey(Key.Escape, false); i.PressPointerButton(1); i.ReleasePointerButton(1); i.SetScreenSize(new Vector2(540, 960)); });
        float[] frameTimes = [0.01f, 0.02f, 0.0083f, 0.1f, 0.05f, 0.008f, 0.03f];
        var path = Path.Combine(_world.Root, "run.jsonl");

        var recordedHost = _world.Start("empty");
        var seen = new List<InputFrame>();
        // The block has to end before the file is read below, since File.Create holds it unshared
        // until the recorder lets it go.
        using (var recorder = new InputRecorder(script, recordedHost.Time, File.Create(path), new InputRecording { Version = "test", Seed = 7 }))
        {
            recordedHost.InputSource = recorder;
            foreach (var dt in frameTimes)
            {
                recordedHost.RunFrame(dt);
                seen.Add(recordedHost.Input.Capture(dt));
            }
        }

        var recording = InputRecording.Read(path);
        Assert.Equal(("test", 7), (recording.Version, recording.Seed));
        Assert.Equal(seen, recording.Frames);
        Assert.Equal(1UL << (int)Key.T, seen[4].KeysDown & seen[4].KeysUp);
        Assert.Equal((new Vector2(0.5f, -0.25f), 1UL << (int)GamepadButton.South), (seen[2].Stick, seen[2].PadDown));
        // The two turns in frame 4 add up, -1 - 0.5 = -1.5, and a frame later the wheel reads 0
        // again.
        Assert.Equal((-1.5f, 0f), (seen[3].Wheel, seen[4].Wheel));

        var replayedHost = _world.Start("empty");
        var replay = new InputReplay(recording);
        replayedHost.InputSource = replay;
        var replayed = new List<InputFrame>();
        // The recording supplies the frame times as well, so the loop ends when the recorded
        // frames run out.
        while (replay.TryNextFrameTime(out float dt))
        {
            replayedHost.RunFrame(dt);
            replayed.Add(replayedHost.Input.Capture(dt));
        }
        Assert.Equal(seen, replayed);
        Assert.Equal(1UL << InputState.SecondaryButton, replayed[5].ButtonsDown & replayed[5].ButtonsUp);
    }

    /// <summary>
    /// The two rows of 17 numbers get past the length check and are refused for their values: a
    /// frame time of 5, and -1 where a mask belongs.
    /// </summary>
    [Theory]
    [InlineData("", "line 1")]
    [InlineData("{\"recording\": 9}", "line 1: not a recording of format 2")]
    [InlineData("{\"recording\": 2, \"version\": \"v\", \"seed\": 1, \"scene\": \"Game\", \"dev\": false, \"files\": {}}\n[1, 2]", "line 2: a frame is an array of 17 numbers")]
    [InlineData("{\"recording\": 2, \"version\": \"v\", \"seed\": 1, \"scene\": \"Game\", \"dev\": false, \"files\": {}}\n[5,0,0,1,1,0,0,0,0,0,0,0,0,0,0,0,0]", "line 2: frame time 5")]
    [InlineData("{\"recording\": 2, \"version\": \"v\", \"seed\": 1, \"scene\": \"Game\", \"dev\": false, \"files\": {}}\n[0.01,0,0,1,1,-1,0,0,0,0,0,0,0,0,0,0,0]", "line 2: a switch mask")]
    [InlineData("{\"recording\": 2, \"version\": \"v\"}", "line 1: not a recording's header")]
    public void A_file_that_is_not_a_recording_is_refused_naming_the_line(string text, string problem)
    {
        var path = Path.Combine(_world.Root, "bad.jsonl");
        File.WriteAllText(path, text);
        var error = Assert.Throws<FormatException>(() => InputRecording.Read(path));
        Assert.StartsWith(problem, error.Message);
    }
}
