namespace Squadfire.Engine;

/// <summary>
/// Where a behaviour type runs in the Update, FixedUpdate, LateUpdate and interface passes: lower runs earlier,
/// the default is 0, and behaviours of equal order keep the order they were first enabled in. Read once per type;
/// subclasses inherit it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    /// <summary>Lower runs earlier.</summary>
    public int Order { get; } = order;
}
