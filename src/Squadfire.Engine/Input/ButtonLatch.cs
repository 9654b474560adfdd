namespace Squadfire.Engine;

/// <summary>
/// A button action's state under its <see cref="ButtonMode"/>, stepped once a frame from the named button: in hold mode
/// it follows the button, in toggle mode each press flips it. A plain value, so a test can step it without a scene.
/// </summary>
public struct ButtonLatch
{
    /// <summary>The action is on (held, or toggled on).</summary>
    public bool On { get; private set; }

    /// <summary>It came on this step.</summary>
    public bool Pressed { get; private set; }

    /// <summary>It went off this step.</summary>
    public bool Released { get; private set; }

    /// <summary>One frame: the mode, whether the button is held, and whether it went down this frame.</summary>
    public void Step(ButtonMode mode, bool held, bool wentDown)
    {
        bool was = On;
        On = mode == ButtonMode.Hold ? held : wentDown ? !On : On;
        Pressed = On && !was;
        Released = !On && was;
    }

    /// <summary>Turns it off (a toggled sprint ends when the player stops); reported as released this step.</summary>
    public void Reset()
    {
        Released = On || Released;
        Pressed = false;
        On = false;
    }
}
