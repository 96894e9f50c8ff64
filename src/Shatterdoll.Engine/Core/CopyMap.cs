namespace Shatterdoll.Engine;

/// <summary>Maps objects, nodes and components of a template to their copies.</summary>
public readonly struct CopyMap
{
    private readonly Dictionary<object, object> map;

    internal CopyMap(Dictionary<object, object> map) => this.map = map;

    /// <summary>The copy of value when it lies inside the template; value itself otherwise.</summary>
    public T Resolve<T>(T value)
        where T : class => value is not null && map.TryGetValue(value, out var m) ? (T)m : value!;
}
