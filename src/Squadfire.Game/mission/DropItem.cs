using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// Marks one of an agent's drops, hidden until its death reveals it; the pickup behaviour of each kind goes on the
/// same object. The item bobs and turns so it is seen on the ground.
/// </summary>
public sealed class DropItem : Behaviour
{
    public DropKind Kind;

    protected override void Update()
    {
        var model = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        if (model == null) return;
        model.LocalPosition = new System.Numerics.Vector3(0f, 0.35f + 0.08f * MathF.Sin(Time.Time * 3f), 0f);
        model.LocalRotation = VectorMath.Euler(0f, Time.Time * 90f, 0f);
    }
}
