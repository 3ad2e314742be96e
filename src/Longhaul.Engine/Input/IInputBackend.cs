namespace Longhaul.Engine.Input;

/// <summary>Fills the input state once per frame from a real device, or from a script in tests.</summary>
public interface IInputBackend
{
    void Poll(InputState state);
}
