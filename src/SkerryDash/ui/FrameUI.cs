using System.Globalization;
using SkerryDash.Platform;

namespace SkerryDash.UI;

/// <summary>Shows the frame rate on its label every half second: red below 10, yellow below 30, else green.</summary>
public sealed class FrameUI : Behaviour
{
    public float updateInterval = 0.5f;
    public UILabel? frameText;
    public float accum;
    public int frames;
    public float timeleft;

    public override void Awake() => frameText = GetComponent<UILabel>();

    public override void Start()
    {
        if (frameText == null)
        {
            Debug.LogWarning("FrameUI needs a label on its object; frame rate not shown");
            enabled = false;
            return;
        }
        timeleft = updateInterval;
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        // A frozen game's frames last no game time: they say nothing about the rate.
        if (dt <= 0) return;
        timeleft -= dt;
        accum += Time.timeScale / dt;
        frames++;
        if (timeleft > 0) return;
        float fps = accum / frames;
        frameText!.text = string.Format(CultureInfo.InvariantCulture, "{0:F2} FPS", fps);
        frameText.color = fps < 10 ? Color.red : fps < 30 ? Color.yellow : Color.green;
        timeleft = updateInterval;
        accum = 0;
        frames = 0;
    }
}
