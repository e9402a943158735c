/*
 * Setting btnSet makes the next Update run SetBtnValue, which first looks up the button's parts
 * again and then writes their sizes, depths and offsets. OrbBtnBaseValue does the same for a whole
 * scene: its SetBtns walks the world's objects and calls SetBtnValue on each setter directly,
 * whatever that setter's btnSet says. Its SetFont works on labels alone and needs no layout before
 * it.
 */
using SkerryDash.Platform;
using SkerryDash.Text;

namespace SkerryDash.UI;

/// <summary>
/// Lays out a standard square button from its tagged children: icon ("btn"), label plate
/// ("btnLabelBack"), badge ("btnBadge") and label ("btnLabel"), to fixed sizes and offsets.
/// </summary>
public sealed class OrbBtnSetter : Behaviour
{
    public UI2DSprite? BtnSprite;
    public UI2DSprite? badgeObject;
    public UI2DSprite? labelBackground;
    public OrbLabel? btnLabel;
    public BoxCollider2D? coll;
    /// <summary>Also fixes the icon's size and the touch box.</summary>
    public bool adjustBtnSize = true;
    /// <summary>When raised, the next frame lays the button out and lowers it.</summary>
    public bool btnSet;

    /// <summary>
    /// Scratch lists, reused by each layout and emptied after each search, so they hold no children
    /// between calls.
    /// </summary>
    readonly List<UI2DSprite> _sprites = new();
    readonly List<OrbLabel> _labels = new();

    public override void Update()
    {
        if (!btnSet) return;
        // Lowered before the work, so a layout that throws is not tried again every frame.
        btnSet = false;
        SetBtnValue();
    }

    public void SetBtnValue()
    {
        // The sprite on the button's own object serves as the icon unless one tagged "btn" is
        // found; if several are tagged, the last wins. A value assigned beforehand is overwritten.
        BtnSprite = GetComponent<UI2DSprite>();
        // Only the badge is forgotten here: the plate and label keep their earlier reference when
        // no tagged one is found.
        badgeObject = null;
        _sprites.Clear();
        gameObject.GetComponentsInChildren(_sprites, true);
        foreach (var s in _sprites)
        {
            if (s.CompareTag("btn")) BtnSprite = s;
            else if (s.CompareTag("btnLabelBack")) labelBackground = s;
            else if (s.CompareTag("btnBadge")) badgeObject = s;
        }
        _sprites.Clear();
        _labels.Clear();
        gameObject.GetComponentsInChildren(_labels, true);
        foreach (var l in _labels) if (l.CompareTag("btnLabel")) btnLabel = l;
        _labels.Clear();
        if (coll == null) coll = GetComponent<BoxCollider2D>();

        if (BtnSprite == null)
        {
            Debug.LogWarning($"button {name}: no icon to lay out");
            return;
        }
        if (adjustBtnSize)
        {
            BtnSprite.width = 65;
            BtnSprite.height = 65;
            if (coll != null)
            {
                // The box spans y from -50 to 30, reaching below the icon towards the label plate.
                coll.offset = new Vector2(0, -10);
                coll.size = new Vector2(80, 80);
            }
        }
        BtnSprite.autoResizeBoxCollider = false;
        // The icon's own depth is only read, so repeated layouts give the same order: with the
        // icon at 5, plate and badge get 6 and the label 7.
        int d = BtnSprite.depth;
        if (labelBackground != null)
        {
            labelBackground.depth = d + 1;
            labelBackground.width = 80;
            labelBackground.height = 25;
            labelBackground.transform.localPosition = new Vector3(0, -35, 0);
        }
        else Debug.LogWarning($"button {name}: no label plate tagged btnLabelBack");
        if (badgeObject != null)
        {
            badgeObject.depth = d + 1;
            badgeObject.transform.localPosition = new Vector3(21, 22, 0);
            badgeObject.width = 20;
            badgeObject.height = 20;
        }
        var label = btnLabel?.label;
        if (label != null)
        {
            label.depth = d + 2;
            label.transform.localPosition = Vector3.zero;
            label.width = 80;
            label.height = 25;
        }
        else Debug.LogWarning($"button {name}: no label tagged btnLabel");
    }
}

/// <summary>A scene-building tool: lays out every button of the scene, or sets one font on every label, when a flag is raised.</summary>
public sealed class OrbBtnBaseValue : Behaviour
{
    public bool setBtn;
    public bool setFont;
    public UIFont? font;

    public override void Update()
    {
        if (setBtn)
        {
            setBtn = false;
            SetBtns();
        }
        if (setFont)
        {
            setFont = false;
            SetFont();
        }
    }

    public void SetBtns()
    {
        // Collected first and laid out after the walk, so no layout runs while the object lists
        // are being enumerated.
        var setters = new List<OrbBtnSetter>();
        var world = gameObject.world ?? World.Current;
        if (world != null)
            foreach (var go in world.objects)
                foreach (var c in go.components)
                    if (c is OrbBtnSetter s) setters.Add(s);
        Debug.Log("btnSetters : " + setters.Count);
        foreach (var s in setters) s.SetBtnValue();
    }

    public void SetFont()
    {
        var world = gameObject.world ?? World.Current;
        if (world == null) return;
        // Both font properties are written together; a null font clears both on every label.
        foreach (var go in world.objects)
            foreach (var c in go.components)
                if (c is UILabel l) { l.bitmapFont = font; l.trueTypeFont = font?.dynamicFont; }
    }
}
