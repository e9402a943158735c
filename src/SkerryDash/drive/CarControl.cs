using System.Collections;
using SkerryDash.Platform;
using SkerryDash.Services;
using SkerryDash.State;
using SkerryDash.Text;

namespace SkerryDash.Drive;

/// <summary>The state of a run.</summary>
public enum GameStatus { Ready = 0, Start = 1, Tutorial = 2, Result = 3 }

/// <summary>
/// Owns a run: moves the car, turns it on the player's taps, counts the metres, ends the run on a wall
/// or a backwards turn, and runs the first-play tutorial.
/// </summary>
[StaticState]
public sealed class CarControl : Behaviour
{
    public static CarControl? current { get; private set; }
    public static void ResetStatics() => current = null;

    public Transform _transform = null!;
    public Transform _carTransform = null!;
    public Transform mainCamTransform = null!;
    public SpriteRenderer driver = null!;
    public Sprite? fDriver, bDriver;
    public bool rightBtnClicked, leftBtnClicked;
    bool _reverse;
    public UILabel DistanceLabel = null!;
    public GameObject[] GameViewObject = Array.Empty<GameObject>();
    public GameObject[] InGameObject = Array.Empty<GameObject>();
    public GameObject[] RandomBtnObject = Array.Empty<GameObject>();
    public OrbStringBuilder sb = new();
    public GameStatus gStat = GameStatus.Ready;
    public int tempDistance;
    public Vector3 basePos = new(0, -12, 0);
    public UILabel TimerLabel = null!;
    public int check;
    public float speed = 4;
    public GameObject TutorialEndBtn = null!;
    public GameObject ReverseTextObject = null!, ForwardTextObject = null!;
    public GameObject RightBtnIndicator = null!, LeftBtnIndicator = null!;
    public int tutorialCornerCount;
    public int tutorialCheckTick;
    public bool tutorialColliderEntered;
    public Vector3 behind = new(0, 0, 180);
    public Collider2D? cornerColl;
    public bool rightBtnTutorial;

    public const float StartSpeed = 4, MaxSpeed = 8, SpeedStep = 0.1f, FlipDelay = 0.1f;

    static readonly WaitForSecondsRealtime OneRealSecond = new(1);

    Action? _changeDirection;
    Action ChangeDirectionCall => _changeDirection ??= ChangeDirection; // one delegate, not one per tap

    // The countdown on the timer label (continue or resume); one at a time, stopped by restart and pause.
    Coroutine? _countdown;
    // A continued run waits for its countdown; a pause in between hands it to the resume countdown.
    bool _continuePending;

    /// <summary>True from the start button to game over, and during a continued run's countdown.</summary>
    public bool inRun => gStat is GameStatus.Start or GameStatus.Tutorial || _continuePending;

    public override void Awake()
    {
        current = this;
        _changeDirection = ChangeDirection; // made here, not at the run's first tap
    }

    public override void Start() => PrepareStart();

    public bool reverse
    {
        get => _reverse;
        set
        {
            _reverse = value;
            AudioSourcePool.AudioPlay(SfxEffect.skid);
            if (_reverse)
            {
                driver.sprite = bDriver;
                _carTransform.localEulerAngles = behind;
            }
            else
            {
                driver.sprite = fDriver;
                _carTransform.localEulerAngles = Vector3.zero;
            }
            if (gStat == GameStatus.Tutorial)
            {
                ReverseTextObject.SetActive(_reverse);
                ForwardTextObject.SetActive(!_reverse);
            }
        }
    }

    public override void Update()
    {
        if (gStat != GameStatus.Start && gStat != GameStatus.Tutorial) return;

        if (!(PauseControl.current?.nowPause ?? false))
        {
            check++;
            if (check >= 3)
            {
                check = 0;
                tempDistance++;
                PlayData.SetCurrentDistance(tempDistance);
                DistanceLabel.SetText(sb.join(tempDistance, "m"));
            }
        }

        if (gStat == GameStatus.Tutorial && tutorialColliderEntered)
        {
            tutorialCheckTick++;
            if (tutorialCheckTick >= 9)
            {
                tutorialCheckTick = 0;
                tutorialColliderEntered = false;
                if (cornerColl != null) CornerCheck(cornerColl);
            }
        }

        _transform.position = _transform.position + _transform.up * (Time.deltaTime * speed);
        var p = _transform.position;
        mainCamTransform.position = new Vector3(p.x, p.y, -10);

        if (rightBtnClicked)
        {
            rightBtnClicked = false;
            var heading = _transform.rotationZ;
            Turn(_reverse ? heading + 90 : heading - 90);
        }
        if (leftBtnClicked)
        {
            leftBtnClicked = false;
            var heading = _transform.rotationZ;
            Turn(_reverse ? heading - 90 : heading + 90);
        }
    }

    void Turn(float heading)
    {
        _transform.rotationZ = heading;
        if (heading == 180) GameOver();
    }

    // While paused (and until the resume countdown ends) the game is frozen; a turn then would swing the
    // car round on the spot, so taps and turn keys wait for the run to go on.
    static bool Paused => PauseControl.current?.nowPause ?? false;

    public void RightBtnPress()
    {
        if (Paused) return;
        if (gStat == GameStatus.Start)
        {
            if (leftBtnClicked) return;
            rightBtnClicked = true;
            Invoke(ChangeDirectionCall, FlipDelay);
        }
        else if (gStat == GameStatus.Tutorial)
        {
            if (!rightBtnTutorial) return;
            Time.timeScale = 1;
            if (leftBtnClicked) return;
            rightBtnClicked = true;
            Invoke(ChangeDirectionCall, FlipDelay);
            CountTutorialTurn();
        }
    }

    public void LeftBtnPress()
    {
        if (Paused) return;
        if (gStat == GameStatus.Start)
        {
            if (rightBtnClicked) return;
            leftBtnClicked = true;
            Invoke(ChangeDirectionCall, FlipDelay);
        }
        else if (gStat == GameStatus.Tutorial)
        {
            if (rightBtnTutorial) return;
            Time.timeScale = 1;
            if (!rightBtnClicked)
            {
                leftBtnClicked = true;
                Invoke(ChangeDirectionCall, FlipDelay);
            }
            CountTutorialTurn();
        }
    }

    void CountTutorialTurn()
    {
        tutorialCornerCount++;
        if (tutorialCornerCount >= 4) TutorialEndBtn.SetActive(true);
    }

    public void ChangeDirection()
    {
        ReverseControl.current?.ChangeDirection();
        if (gStat == GameStatus.Start)
        {
            speed += SpeedStep;
            if (speed > MaxSpeed) speed = MaxSpeed;
        }
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        tutorialColliderEntered = false;
        if (other.CompareTag("Wall")) GameOver();
        if (!other.CompareTag("Road")) return;
        var name = other.gameObject.name;
        if (name == "25")
        {
            RoadGenerateControl.current?.GenerateRoad();
        }
        if (name == "before")
        {
            EnterCorner(other);
        }
        else if (name == "beforeC")
        {
            EnterCorner(other);
            RoadGenerateControl.current?.GenerateRoad();
        }
    }

    void EnterCorner(Collider2D other)
    {
        if (gStat != GameStatus.Tutorial) return;
        tutorialColliderEntered = true;
        tutorialCheckTick = 0;
        cornerColl = other;
    }

    /// <summary>Runs the tutorial corner check again on the corner last entered.</summary>
    public void checkTutorialPause()
    {
        if (cornerColl != null) CornerCheck(cornerColl);
    }

    void CornerCheck(Collider2D coll)
    {
        // A stretch can end on a straight tile that still carries a corner's name: no button turns the
        // car the right way there, so freezing would leave the player only a turn into the wall.
        var tile = coll.gameObject.GetComponent<Tile>();
        if (tile == null || !tile.isCorner) return;
        Time.timeScale = 0;
        Debug.Log($"corner : {tile.corner}");
        bool right = tile.corner switch
        {
            Corner.topR => !_reverse,
            Corner.topL => _reverse,
            Corner.btmR => _reverse,
            _ => !_reverse,
        };
        RightBtnIndicator.SetActive(right);
        LeftBtnIndicator.SetActive(!right);
        rightBtnTutorial = right;
    }

    public void GameOver()
    {
        Debug.Log("GameOver");
        gStat = GameStatus.Result;
        ResultControl.current?.Show();
        AudioSourcePool.AudioPlay(SfxEffect.crash);
    }

    public void PrepareStart()
    {
        StopCountdown();
        _continuePending = false;
        ClearPendingTurns();
        TutorialEndBtn.SetActive(false);
        ReverseTextObject.SetActive(false);
        ForwardTextObject.SetActive(false);
        RightBtnIndicator.SetActive(false);
        LeftBtnIndicator.SetActive(false);
        TimerLabel.gameObject.SetActive(false);

        _transform.rotationZ = 0;
        gStat = GameStatus.Ready;
        PlaceAtBase();

        foreach (var o in GameViewObject) o.SetActive(true);
        foreach (var o in InGameObject) o.SetActive(false);

        var shown = PlayData.currentRandomBtn;
        for (int i = 0; i < RandomBtnObject.Length; i++) RandomBtnObject[i].SetActive(i == shown);
        var next = shown + 1;
        if (next >= RandomBtnObject.Length) next = 0;
        PlayData.currentRandomBtn = next;
    }

    void PlaceAtBase()
    {
        _transform.position = basePos;
        mainCamTransform.position = new Vector3(basePos.x, basePos.y, -10);
    }

    public void StartBtnClicked()
    {
        AudioSourcePool.AudioPlay(SfxEffect.popup);
        foreach (var o in GameViewObject) o.SetActive(false);
        foreach (var o in InGameObject) o.SetActive(true);
        foreach (var o in RandomBtnObject) o.SetActive(false);
        ClearPendingTurns();

        if (PlayData.TutorialCheck)
        {
            gStat = GameStatus.Start;
            DistanceLabel.gameObject.SetActive(true);
        }
        else
        {
            gStat = GameStatus.Tutorial;
            DistanceLabel.gameObject.SetActive(false);
            ReverseTextObject.SetActive(_reverse);
            ForwardTextObject.SetActive(!_reverse);
        }
        check = 0;
        tempDistance = 0;
        DistanceLabel.text = "0m";
        speed = StartSpeed;
    }

    public void TutorialEndBtnClicked()
    {
        PlayData.TutorialCheck = true;
        Time.timeScale = 1;
        PlayData.SetCurrentDistance(0);
        RoadGenerateControl.current?.Reset();
        PrepareStart();
    }

    public void Continue()
    {
        StopCountdown();
        ClearPendingTurns();
        TimerLabel.gameObject.SetActive(true);
        _transform.rotationZ = 0;
        gStat = GameStatus.Ready;
        PlaceAtBase();
        _continuePending = true;
        _countdown = StartCoroutine(ContinueCountdown());
    }

    IEnumerator ContinueCountdown()
    {
        yield return CountDown();
        _countdown = null;
        TimerLabel.text = "0";
        TimerLabel.gameObject.SetActive(false);
        _continuePending = false;
        gStat = GameStatus.Start;
        AudioSourcePool.AudioPlay(SfxEffect.start);
    }

    public void ResumeGame()
    {
        // One countdown on the label: a continue countdown cut short by the pause goes on as this one.
        StopCountdown();
        TimerLabel.gameObject.SetActive(true);
        _countdown = StartCoroutine(ResumeCountdown());
    }

    IEnumerator ResumeCountdown()
    {
        yield return CountDown();
        _countdown = null;
        TimerLabel.text = "0";
        TimerLabel.gameObject.SetActive(false);
        AudioSourcePool.AudioPlay(SfxEffect.start);
        Time.timeScale = 1;
        if (PauseControl.current != null) PauseControl.current.nowPause = false;
        if (_continuePending)
        {
            _continuePending = false;
            gStat = GameStatus.Start;
        }
    }

    /// <summary>Stops the countdown on the timer label, if one runs, and hides the label (pause and restart).</summary>
    public void StopCountdown()
    {
        if (_countdown != null)
        {
            StopCoroutine(_countdown);
            _countdown = null;
        }
        TimerLabel.gameObject.SetActive(false);
    }

    // A tap in the frame in which a run ended would otherwise turn the car in the first frame of the next.
    void ClearPendingTurns()
    {
        rightBtnClicked = false;
        leftBtnClicked = false;
    }

    /// <summary>"3", "2", "1", each with the timer sound and one second of real time.</summary>
    IEnumerator CountDown()
    {
        for (int i = 0; i < 3; i++)
        {
            TimerLabel.text = CountdownText(3 - i);
            AudioSourcePool.AudioPlay(SfxEffect.timer);
            yield return OneRealSecond;
        }
    }

    static string CountdownText(int n) => n switch { 3 => "3", 2 => "2", 1 => "1", _ => n.ToString() };
}
