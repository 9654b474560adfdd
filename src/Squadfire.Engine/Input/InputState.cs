namespace Squadfire.Engine;

/// <summary>Keyboard, mouse, pointers, gamepads and named axes and buttons for this frame.</summary>
public sealed class InputState
{
    /// <summary>End of frame: clears per-frame movement and edges.</summary>
    internal void EndFrame() { }
}
