namespace Squadfire.Engine;

/// <summary>Immediate-mode interface for small debug panels, drawn after the scene.</summary>
public sealed class ImmediateGui
{
    internal void BeginPass(InputState input) { }
    internal void EndPass() { }
}
