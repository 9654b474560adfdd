using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>Marks the ally soldier; the level set-up finds the first one, inactive ones included.</summary>
public sealed class Helper : Component { }
