/*
 * Walks the active scene and then the persistent one depth first, with Write passing a single
 * StringBuilder down through WriteObject's recursion and Describe labelling each component.
 */
using System.Text;
using Squadfire.Engine;

namespace Squadfire.Automation;

/// <summary>
/// Writes the loaded scenes as an indented text tree, one object a line:
/// <c>NAME  [active|inactive|inactive in hierarchy]  Transform, Type, ...</c>.
/// </summary>
public static class SceneTreeDump
{
    public static string Write(GameEngine engine)
    {
        var sb = new StringBuilder();
        foreach (var scene in new[] { engine.Scenes.ActiveScene, engine.Scenes.Persistent })
        {
            // An empty persistent scene gets no header, but an empty active scene still does.
            if (scene.IsPersistent && scene.RootObjects.Count == 0) continue;
            sb.Append("scene ").Append(scene.Name);
            if (scene.BuildIndex >= 0) sb.Append(" #").Append(scene.BuildIndex);
            sb.Append('\n');
            foreach (var root in scene.RootObjects)
                WriteObject(sb, root, 1);
        }
        return sb.ToString();
    }

    private static void WriteObject(StringBuilder sb, GameObject go, int depth)
    {
        // Returning here drops the whole subtree, as children are reached only through their
        // parent.
        if (go.IsDestroyed) return;
        sb.Append(' ', depth * 2).Append(go.Name).Append("  [");
        // The object's own flag is tested first, so "inactive in hierarchy" means it is on itself
        // but an ancestor is off.
        sb.Append(!go.ActiveSelf ? "inactive" : go.ActiveInHierarchy ? "active" : "inactive in hierarchy");
        sb.Append("]  ");
        sb.AppendJoin(", ", go.GetComponents<Component>().Where(c => !c.IsDestroyed).Select(Describe));
        sb.Append('\n');
        foreach (var child in go.Transform.GetChildren())
            WriteObject(sb, child.GameObject, depth + 1);
    }

    /// <summary>
    /// Only a Behaviour can be marked disabled; other components give just their type name.
    /// </summary>
    private static string Describe(Component c) =>
        c is Behaviour { Enabled: false } ? c.GetType().Name + " (disabled)" : c.GetType().Name;
}
