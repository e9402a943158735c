using SkerryDash.Platform;

namespace SkerryDash.State;

/// <summary>
/// The common base of the record components and home of their callback types. The records themselves are
/// static classes here (a static class has no base), so they use these types by name.
/// </summary>
public abstract class DataBase : Behaviour
{
    public delegate void DataLongDelegate(long currentAmount);
    public delegate void DataIntDelegate(int val);
    public delegate void DataFloatDelegate(float val);
    public delegate void DataDelegate();
    public delegate void DataIntWithObjectDelegate(int val, object obj);
}

/// <summary>Texts to enumeration values, and the size of an enumeration.</summary>
public static class EnumParser
{
    /// <summary>The member named <paramref name="value"/>, letter case ignored; an unknown name throws.</summary>
    public static T ParseEnum<T>(string value) where T : struct, Enum
    {
        foreach (var name in Enum.GetNames<T>())
            if (string.Equals(name, value, StringComparison.OrdinalIgnoreCase))
                return Enum.Parse<T>(name);
        throw new ArgumentException($"'{value}' names no member of {typeof(T).Name}", nameof(value));
    }

    public static int enumCount<T>() where T : struct, Enum => Enum.GetValues<T>().Length;
}
