using System.Reflection;

namespace SkerryDash.Platform;

/// <summary>
/// Marks a class that keeps static state. It must declare <c>public static void ResetStatics()</c>
/// which puts every static field back to its initial value; a new world calls it on every marked class.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class StaticStateAttribute : Attribute { }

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
            foreach (var type in asm.GetTypes())
            {
                if (type.GetCustomAttribute<StaticStateAttribute>(inherit: false) == null) continue;
                var m = type.GetMethod("ResetStatics", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, Type.EmptyTypes)
                    ?? throw new InvalidOperationException(type.FullName + " is marked [StaticState] but has no static ResetStatics()");
                list.Add(m.CreateDelegate<Action>());
            }
        }
        return list;
    }

    /// <summary>Forget the discovered list (a test that loads another assembly can call this).</summary>
    public static void Rediscover() => _resetters = null;
}
