using SkerryDash.Platform;
using SkerryDash.Text;

namespace SkerryDash.UI;

/// <summary>A world-space text that rises from a point and hides itself when its move ends.</summary>
public sealed class TextObject : Behaviour
{
    public TextMesh? AmountText;
    public int _FontSize;
    public Color _textColor;
    public string _Text = "";
    public Transform _transform = null!;

    Action? _deactive;
    WorldMove? _move;

    public override void Awake()
    {
        _transform = transform;
        if (AmountText == null) AmountText = GetComponent<TextMesh>();
        if (AmountText != null)
        {
            AmountText.sortingLayerName = "UI";
            AmountText.sortingOrder = 0;
        }
    }

    protected internal override void OnCloned() => _deactive = null;

    /// <summary>The text mesh, found on the object when not set (an inactive copy has not woken yet).</summary>
    public TextMesh? mesh => AmountText ??= GetComponent<TextMesh>();

    public int FontSize
    {
        get => _FontSize;
        set { _FontSize = value; if (AmountText != null) AmountText.fontSize = value; }
    }

    public Color TextColor
    {
        get => _textColor;
        set { _textColor = value; if (AmountText != null) AmountText.color = value; }
    }

    public string Text
    {
        get => _Text;
        set { _Text = value ?? ""; if (AmountText != null) AmountText.text = _Text; }
    }

    /// <summary>Rises 0.5 units over a second with a sine ease-out, then hides.</summary>
    public void ShowAnim(Vector3 _pos) => Rise(_pos, 0.5f, 1f);

    /// <summary>Rises 0.2 units over 0.3 seconds, then hides.</summary>
    public void showShortAnim(Vector3 _pos) => Rise(_pos, 0.2f, 0.3f);

    void Rise(Vector3 pos, float by, float seconds)
    {
        StopMove();
        _transform.position = pos;
        _move = WorldTween.MoveBy(_transform, new Vector3(0, by, 0), seconds, Ease.OutSine, _deactive ??= Deactive);
    }

    /// <summary>Hides the text, which gives it back to the pool.</summary>
    public void Deactive()
    {
        _move = null; // its move has ended
        gameObject.SetActive(false);
    }

    /// <summary>
    /// Hides the text at once and ends its move, so the move's end cannot hide the text again after it
    /// was given out for another number.
    /// </summary>
    public void Stop()
    {
        StopMove();
        gameObject.SetActive(false);
    }

    void StopMove()
    {
        _move?.Kill();
        _move = null;
    }
}

/// <summary>
/// Short-lived numbers rising from world points (gold gained, damage, healing, energy), from a pool of
/// text objects made once at start and reused; when all are busy it makes more, unless told not to.
/// The texts follow the language's font.
/// </summary>
[StaticState]
public sealed class TextObjectPool : Behaviour
{
    public static TextObjectPool? current { get; private set; }
    public static void ResetStatics() => current = null;

    public List<TextObject> PooledItems = new();
    public int pooledCount = 50;
    public TextObject textObject = null!;
    public bool WillGrow = true;
    public Color BasicColor = Color.white;
    public Color DamageColor = Color.red;
    public Color HealColor = Color.green;
    public Color MpChargeColor = new(0.3f, 0.6f, 1f);
    public OrbStringBuilder sb = new();

    public override void Awake() => current = this;

    public override void Start()
    {
        Localize.LocalChangeEvent += ChangeTextFont;
        PooledItems = new List<TextObject>(pooledCount);
        for (int i = 0; i < pooledCount; i++)
        {
            var t = Make();
            t.gameObject.SetActive(false);
            if (t.mesh != null) t.mesh.font = Localize.uFont;
            PooledItems.Add(t);
        }
    }

    TextObject Make()
    {
        var copy = GameObject.Instantiate(textObject.gameObject, transform);
        copy.transform.localPosition = Vector3.zero;
        return copy.GetComponent<TextObject>()!;
    }

    public void ChangeTextFont()
    {
        var font = Localize.uFont;
        foreach (var t in PooledItems) if (t.mesh != null) t.mesh.font = font;
    }

    public void ShowTextObject(Transform pos, long val) => ShowTextObject(pos.position, NumberFormat.ToNumString(val, NumberFormat.Type.Dot), true, BasicColor);
    public void ShowTextObject(Transform pos, int val) => ShowTextObject(pos, (long)val);
    public void ShowTextObject(Vector3 pos, long val) => ShowTextObject(pos, NumberFormat.ToNumString(val, NumberFormat.Type.Dot), true, BasicColor);
    public void ShowTextObject(Vector3 pos, int val) => ShowTextObject(pos, (long)val);

    /// <summary>Shows <paramref name="val"/> at <paramref name="pos"/>: the long rise when <paramref name="needAnim"/>, else the short one.</summary>
    public void ShowTextObject(Vector3 pos, string val, bool needAnim, Color textColor)
    {
        TextObject? t = null;
        for (int i = 0; i < PooledItems.Count; i++)
        {
            if (!PooledItems[i].gameObject.activeSelf) { t = PooledItems[i]; break; }
        }
        if (t == null)
        {
            if (!WillGrow) return;
            t = Make();
            t.gameObject.SetActive(true);
            t.transform.position = pos;
            PooledItems.Add(t);
            if (t.mesh != null) t.mesh.font = Localize.uFont;
        }
        else t.gameObject.SetActive(true);
        t.Text = val;
        t.TextColor = textColor;
        if (needAnim) t.ShowAnim(pos); else t.showShortAnim(pos);
    }

    public string longToStr(long val) =>
        val > 10000 ? NumberFormat.ToNumString(val, NumberFormat.Type.Short) : NumberFormat.ToNumString(val, NumberFormat.Type.Dot);

    public void ShowDamage(Transform pos, long val) => ShowDamage(pos.position, val);
    public void ShowDamage(Vector3 pos, long val) => ShowTextObject(pos, sb.apend("-", longToStr(val)), true, DamageColor);
    public void ShowHeal(Transform pos, long val) => ShowHeal(pos.position, val);
    public void ShowHeal(Vector3 pos, long val) => ShowTextObject(pos, sb.apend("+", longToStr(val)), true, HealColor);
    public void ShowMpCharge(Transform pos, long val) => ShowMpCharge(pos.position, val);
    public void ShowMpCharge(Vector3 pos, long val) => ShowTextObject(pos, sb.apend("+", longToStr(val)), true, MpChargeColor);
    public void ShowGoldEffect(Vector3 pos, long val) => ShowTextObject(pos, sb.apend("+", longToStr(val)), false, BasicColor);

    public void DisableAllObject()
    {
        foreach (var t in PooledItems) if (t.gameObject.activeSelf) t.Stop();
    }
}
