namespace Quarry.Platform.Input;

/// <summary>Fills the next input state once per frame, before the host commits it.</summary>
public interface IInputSource
{
    void Sample(InputState input, int frame);
}
