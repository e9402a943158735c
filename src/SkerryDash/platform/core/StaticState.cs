using System.Reflection;

namespace SkerryDash.Platform;

/// <summary>
/// Marks a class that keeps static state. It must declare <c>public static void ResetStatics()</c>
/// which puts every static field back to its initial value; a new world calls it on every marked class.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class StaticStateAttribute : Attribute { }

/// <summary>
/// An assembly's marked classes, listed: its discovery then takes them rather than searching every type
/// with <c>GetTypes</c>, which loads them all, and with them whatever they derive from (the test doubles'
/// HTTP handler brings the HTTP library). A test holds the list to the marked classes.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class StaticStateClassesAttribute(params Type[] types) : Attribute
{
    public Type[] Types { get; } = types;
}

public static class StaticState
{
    static List<Action>? _resetters;

    /// <summary>Resets the statics of every marked class of the loaded SkerryDash assemblies.</summary>
    public static void ResetAll()
    {
        _resetters ??= Discover();
        foreach (var reset in _resetters) reset();
    }

    static List<Action> Discover()
    {
        var list = new List<Action>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            var name = asm.GetName().Name ?? "";
            if (!name.StartsWith("SkerryDash", StringComparison.Ordinal)) continue;
            var listed = asm.GetCustomAttribute<StaticStateClassesAttribute>()?.Types;
            foreach (var type in listed != null ? InTypeOrder(listed) : asm.GetTypes())
            {
                if (type.GetCustomAttribute<StaticStateAttribute>(inherit: false) == null) continue;
                var m = type.GetMethod("ResetStatics", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, Type.EmptyTypes)
                    ?? throw new InvalidOperationException(type.FullName + " is marked [StaticState] but has no static ResetStatics()");
                list.Add(m.CreateDelegate<Action>());
            }
        }
        return list;
    }

    // The order GetTypes gave, so the resets run in the order they always did.
    internal static Type[] InTypeOrder(Type[] types)
    {
        var sorted = (Type[])types.Clone();
        Array.Sort(sorted, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        return sorted;
    }

    /// <summary>Forget the discovered list (a test that loads another assembly can call this).</summary>
    public static void Rediscover() => _resetters = null;
}
