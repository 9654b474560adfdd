using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>Marks the player's root object; the level set-up places the object carrying it.</summary>
public sealed class PlayerDetectionScript : Component { }
