using SkerryDash.Platform;

namespace SkerryDash.Scenes;

/// <summary>Closes the result card up when its continue button is gone (the run's one continue is used).</summary>
public sealed class ResultCardLayout : Behaviour
{
    public GameObject continueButton = null!;
    public UISprite back = null!;
    /// <summary>What stands below the continue button and moves up into its row.</summary>
    public Transform[] below = Array.Empty<Transform>();

    // Room for the usual rows made with the object: the card first lays itself out at a game over.
    float[] _fullY = new float[4];
    bool _fullYRead;
    float _backY;
    bool? _short;

    public override void LateUpdate()
    {
        bool shortCard = !continueButton.activeSelf;
        if (_short == shortCard) return;
        _short = shortCard;
        if (!_fullYRead)
        {
            _fullYRead = true;
            if (_fullY.Length < below.Length) _fullY = new float[below.Length];
            for (int i = 0; i < below.Length; i++) _fullY[i] = below[i].localPosition.y;
            _backY = back.transform.localPosition.y;
        }
        float gap = RunScreens.ResultCard.height - RunScreens.ResultCardShort.height;
        for (int i = 0; i < below.Length; i++)
        {
            var p = below[i].localPosition;
            below[i].localPosition = new Vector3(p.x, _fullY[i] + (shortCard ? gap : 0), p.z);
        }
        // The card keeps its top edge and loses the row at its bottom.
        var sprite = shortCard ? RunScreens.ResultCardShort : RunScreens.ResultCard;
        back.sprite = sprite;
        back.width = sprite.width;
        back.height = sprite.height;
        var bp = back.transform.localPosition;
        back.transform.localPosition = new Vector3(bp.x, _backY + (shortCard ? gap / 2 : 0), bp.z);
    }
}
