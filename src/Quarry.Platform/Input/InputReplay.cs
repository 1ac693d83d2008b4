namespace Quarry.Platform.Input;

/// <summary>Plays a recording back: each frame it samples, the input of the recorded frame of the same place in the run.</summary>
public sealed class InputReplay(InputRecording recording) : IInputSource
{
    private int _next;

    /// <summary>How long the coming frame lasted when it was recorded; false once every frame has been played.</summary>
    public bool TryNextFrameTime(out float deltaTime)
    {
        bool more = _next < recording.Frames.Count;
        deltaTime = more ? recording.Frames[_next].DeltaTime : 0f;
        return more;
    }

    public void Sample(InputState input, int frame)
    {
        if (_next < recording.Frames.Count) input.Load(recording.Frames[_next++]);
    }
}
