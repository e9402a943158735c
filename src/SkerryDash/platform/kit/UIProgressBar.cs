/*
 * Clamps a value to 0..1, fills the foreground sprite to it and runs the change handlers, which
 * can read the changing bar from current; setting an equal value does nothing.
 */
namespace SkerryDash.Platform;

/// <summary>A bar from 0 to 1; the foreground sprite is filled to the value.</summary>
[StaticState]
public sealed class UIProgressBar : Behaviour
{
    public static void ResetStatics() => current = null;

    float _value;
    public UISprite? foregroundWidget;
    public readonly List<EventDelegate> onChange = new();
    public static UIProgressBar? current { get; private set; }

    public float value
    {
        get => _value;
        set
        {
            var v = Mathf.Clamp01(value);
            if (v == _value) return;
            _value = v;
            if (foregroundWidget != null) foregroundWidget.fillAmount = v;
            // Put back afterwards because a handler may set another bar, which nests this setter.
            var before = current;
            current = this;
            EventDelegate.Execute(onChange);
            current = before;
        }
    }
}
