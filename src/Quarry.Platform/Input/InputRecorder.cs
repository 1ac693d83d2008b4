using System.Text.Json;
using Quarry.Platform.Hosting;

namespace Quarry.Platform.Input;

/// <summary>
/// Records a run's input as the game saw it, whatever made it (the window, a test script, the built-in player): it
/// sits in front of the real source and, as each frame samples, writes down the frame before, with that frame's
/// length. <see cref="Dispose"/> writes the last frame and closes the file.
/// </summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    private readonly IInputSource? _inner;
    private readonly GameTime _time;
    private readonly Stream _stream;
    private readonly Utf8JsonWriter _json;
    private InputState? _input;
    private float _lastFrameTime = -1f;

    public InputRecorder(IInputSource? inner, GameTime time, Stream output, InputRecording header)
    {
        _inner = inner;
        _time = time;
        _stream = output;
        _json = new Utf8JsonWriter(output);
        header.WriteHeader(_json);
        NewLine();
    }

    public void Sample(InputState input, int frame)
    {
        _input = input;
        // The state committed last frame is still there: that frame is done, so it is written now.
        if (_lastFrameTime >= 0f) WriteLast();
        _lastFrameTime = _time.UnscaledDeltaTime;
        _inner?.Sample(input, frame);
    }

    public void Dispose()
    {
        if (_lastFrameTime >= 0f && _input is not null) WriteLast();
        _lastFrameTime = -1f;
        _json.Dispose();
        _stream.Dispose();
    }

    private void WriteLast()
    {
        InputRecording.WriteFrame(_json, _input!.Capture(_lastFrameTime));
        NewLine();
    }

    private void NewLine()
    {
        _json.Flush();
        _stream.WriteByte((byte)'\n');
        _json.Reset();
    }
}
