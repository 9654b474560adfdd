using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>Marks a canvas built with the interface tools; it has no fields and does nothing.</summary>
public sealed class uGUITools : Component { }
