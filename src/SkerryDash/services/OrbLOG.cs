using System.Globalization;
using SkerryDash.Drive;
using SkerryDash.Platform;

namespace SkerryDash.Services;

/// <summary>Colours of a console line; the console shows its rich-text colour markup.</summary>
public enum LogColor { defaults = 0, Red = 1, Blue = 2, Yellow = 3, White = 4 }

/// <summary>Console lines for developers, written only while the game root's log switch is on.</summary>
public static class OrbLOG
{
    /// <summary>Writes "name : value".</summary>
    public static void log(string name, object? val)
    {
        if (!(GameControl.current?.showLog ?? false)) return;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "{0} : {1}", name, val));
    }

    /// <summary>Writes "name : value", wrapped in the colour's markup unless it is <see cref="LogColor.defaults"/>.</summary>
    public static void log(string name, object? val, LogColor color)
    {
        if (!(GameControl.current?.showLog ?? false)) return;
        var format = color switch
        {
            LogColor.Red => "<color=red>{0} : {1}</color>",
            LogColor.Blue => "<color=blue>{0} : {1}</color>",
            LogColor.Yellow => "<color=yellow>{0} : {1}</color>",
            LogColor.White => "<color=white>{0} : {1}</color>",
            _ => "{0} : {1}",
        };
        Debug.Log(string.Format(CultureInfo.InvariantCulture, format, name, val));
    }
}
