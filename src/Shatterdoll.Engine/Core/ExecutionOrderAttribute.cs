namespace Shatterdoll.Engine;

/// <summary>
/// Where a component type stands when the objects of a scene (or of a copied template) wake
/// together: lower orders get their creation and enable hooks first, and so their start hooks too.
/// Components of the same order keep their creation order. Types without the attribute are order 0,
/// so a service every other component reaches in its own creation hook (the economy, say) puts
/// itself first with a negative order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    /// <summary>Lower wakes earlier; 0 is everyone else.</summary>
    public int Order { get; } = order;

    /// <summary>The order of a component type: its attribute's, or 0.</summary>
    public static int Of(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Orders.GetOrAdd(type, static t => t.GetCustomAttributes(typeof(ExecutionOrderAttribute), inherit: true) is [ExecutionOrderAttribute a, ..] ? a.Order : 0);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> Orders = new();
}
