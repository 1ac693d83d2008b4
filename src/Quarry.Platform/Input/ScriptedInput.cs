namespace Quarry.Platform.Input;

/// <summary>Input from a script: actions keyed by frame number, run before that frame commits its input.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly SortedDictionary<int, List<Action<InputState>>> _steps = new();

    public ScriptedInput At(int frame, Action<InputState> step)
    {
        if (!_steps.TryGetValue(frame, out var list)) _steps[frame] = list = new List<Action<InputState>>();
        list.Add(step);
        return this;
    }

    public void Sample(InputState input, int frame)
    {
        if (_steps.TryGetValue(frame, out var list))
            foreach (var step in list) step(input);
    }
}
