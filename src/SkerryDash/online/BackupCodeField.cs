using System.Text;
using SkerryDash.Platform;
using SkerryDash.Text;

namespace SkerryDash.Online;

/// <summary>
/// The field where a player types or pastes a backup code. A click gives it the focus; while it has it,
/// hexadecimal digits typed or pasted are taken (spaces and dashes skipped, at most the 32 of a code),
/// Backspace takes the last one back, Enter gives the focus up and submits, Escape gives it up, and the keys bound to the game's
/// buttons do nothing, so typing "a" or "d" does not turn the car.
/// </summary>
public sealed class BackupCodeField : Behaviour
{
    public UILabel label = null!;
    public UISprite? frame;
    /// <summary>Shown while the field is empty.</summary>
    public TextUnit? hint;
    public Color textColor = Color.FromBytes(30, 32, 40);
    public Color hintColor = Color.FromBytes(120, 124, 134);
    public Color focusColor = Color.FromBytes(255, 248, 214);
    public Color idleColor = Color.white;

    /// <summary>Run when Enter is pressed in the field.</summary>
    public Action? onSubmit;

    readonly StringBuilder _digits = new(32);
    ModalOverlay? _keysOff;

    public bool focused { get; private set; }

    /// <summary>The digits entered so far, without separators.</summary>
    public string code => _digits.ToString();

    public override void Awake()
    {
        var blocker = new GameObject("KeysOff", transform);
        blocker.SetActive(false);
        _keysOff = blocker.AddComponent<ModalOverlay>();
        _keysOff.screen = transform;
    }

    public override void Start() => Show();

    public override void OnClick() => SetFocus(!focused);

    public override void OnDisable() => SetFocus(false);

    public void SetFocus(bool on)
    {
        if (focused == on) return;
        focused = on;
        _keysOff?.gameObject.SetActive(on);
        Show();
    }

    /// <summary>Replaces what was entered (a paste, or a test).</summary>
    public void SetCode(string text)
    {
        _digits.Clear();
        Take(text);
        Show();
    }

    public void Clear() => SetCode("");

    public override void Update()
    {
        if (!focused) return;
        bool changed = false;
        var typed = Input.inputString;
        if (typed.Length > 0) changed |= Take(typed);
        if (Input.GetKeyDown(KeyCode.Backspace) && _digits.Length > 0)
        {
            _digits.Length--;
            changed = true;
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            SetFocus(false);
            return;
        }
        if (Input.GetKeyDown(KeyCode.Return))
        {
            SetFocus(false);
            onSubmit?.Invoke();
            return;
        }
        if (changed) Show();
    }

    bool Take(string text)
    {
        int before = _digits.Length;
        foreach (var ch in text)
            if (char.IsAsciiHexDigit(ch) && _digits.Length < 32) _digits.Append(char.ToLowerInvariant(ch));
        return _digits.Length != before;
    }

    void Show()
    {
        if (label == null) return;
        if (frame != null) frame.color = focused ? focusColor : idleColor;
        if (_digits.Length == 0 && !focused)
        {
            label.text = hint?.Resolve() ?? "";
            label.color = hintColor;
            return;
        }
        var sb = new StringBuilder(48);
        for (int i = 0; i < _digits.Length; i++)
        {
            // Two lines of four groups, so a whole code fits the field.
            if (i == 16) sb.Append('\n');
            else if (i > 0 && i % 4 == 0) sb.Append('-');
            sb.Append(_digits[i]);
        }
        if (focused) sb.Append('_');
        label.text = sb.ToString();
        label.color = textColor;
    }
}
