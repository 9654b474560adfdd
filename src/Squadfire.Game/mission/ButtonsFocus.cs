using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// Keeps keyboard and gamepad focus on a panel whose buttons appear later (the completion panel's next and restart):
/// while nothing usable has focus, the first shown candidate takes it.
/// </summary>
public sealed class ButtonsFocus : Behaviour
{
    public List<Selectable> Candidates = new();

    protected override void Update()
    {
        var events = Engine.GetSystem<EventSystem>();
        if (events == null) return;
        var selected = events.SelectedObject;
        if (selected is { IsDestroyed: false, ActiveInHierarchy: true }) return;
        foreach (var c in Candidates)
        {
            if (c == null || c.IsDestroyed || !c.GameObject.ActiveInHierarchy || !c.IsInteractable()) continue;
            events.SetSelected(c.GameObject);
            return;
        }
    }
}
