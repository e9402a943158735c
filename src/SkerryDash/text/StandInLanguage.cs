using SkerryDash.Platform;

namespace SkerryDash.Text;

/// <summary>
/// The one language listener of a stand-in's screen: its bound labels follow a change while the screen is
/// up, and the screen leaves the event when it closes. A stand-in builds a new screen for every ad, so
/// listeners of the labels themselves would pile up with each one shown.
/// </summary>
public sealed class StandInLanguage : Behaviour
{
    readonly List<OrbLabel> _labels = new();
    bool _listening;

    internal void Add(OrbLabel label)
    {
        if (IndexOf(label) < 0) _labels.Add(label);
    }

    internal void Remove(OrbLabel label)
    {
        int i = IndexOf(label);
        if (i >= 0) _labels.RemoveAt(i);
    }

    // By reference: the list's own search makes the type's default comparer the first time it compares,
    // which a banner's new best at a game over would be.
    int IndexOf(OrbLabel label)
    {
        for (int i = 0; i < _labels.Count; i++)
            if (ReferenceEquals(_labels[i], label)) return i;
        return -1;
    }

    public override void OnEnable()
    {
        if (_listening) return;
        _listening = true;
        Localize.LocalChangeEvent += Refresh;
        Refresh(); // the language may have changed while the screen was hidden
    }

    public override void OnDisable()
    {
        if (!_listening) return;
        _listening = false;
        Localize.LocalChangeEvent -= Refresh;
    }

    void Refresh()
    {
        foreach (var l in _labels) l.ResetText();
    }
}
