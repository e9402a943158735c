using SkerryDash.Platform;

namespace SkerryDash.Drive;

/// <summary>
/// Plays runs the way a careful player would: it reads the road under the car and presses the right or
/// left button at each corner, through the same entry points a player uses. From a fresh save it plays
/// the tutorial (the indicated button at each frozen corner, then the end button) and starts a normal
/// run. At game over it leaves the result screen alone.
/// </summary>
public sealed class Autopilot : Behaviour
{
    readonly List<Tile> _tiles = new();
    CarControl _car = null!;
    Tile? _handled;
    int _waitFrames;

    /// <summary>Turns asked for (tests read it).</summary>
    public int turns { get; private set; }

    /// <summary>Drives <paramref name="car"/> on the tiles of <paramref name="road"/>'s two pools.</summary>
    public void Attach(CarControl car, RoadGenerateControl road)
    {
        _car = car;
        _tiles.Clear();
        _tiles.AddRange(road.generatorA.Tiles);
        _tiles.AddRange(road.generatorA.LastTiles);
        _tiles.AddRange(road.generatorB.Tiles);
        _tiles.AddRange(road.generatorB.LastTiles);
    }

    public override void Update()
    {
        var car = _car;
        switch (car.gStat)
        {
            case GameStatus.Ready:
                // Start a run once the start screen shows (not during a continue countdown).
                if (car.TimerLabel.gameObject.activeSelf) return;
                if (++_waitFrames < 20) return;
                _waitFrames = 0;
                _handled = null;
                foreach (var b in car.RandomBtnObject)
                    if (b.activeInHierarchy) { Click(b); break; }
                return;
            case GameStatus.Tutorial:
                if (car.TutorialEndBtn.activeInHierarchy) { Click(car.TutorialEndBtn); return; }
                if (Time.timeScale == 0)
                {
                    if (car.rightBtnTutorial) car.RightBtnPress(); else car.LeftBtnPress();
                    _handled = CornerUnderCar();
                    turns++;
                    return;
                }
                Steer(car, tutorial: true);
                return;
            case GameStatus.Start:
                if (Time.timeScale == 0) return; // paused
                Steer(car, tutorial: false);
                return;
        }
    }

    static void Click(GameObject button)
    {
        var b = button.GetComponent<UIButton>();
        if (b == null) return;
        b.OnPress(true);
        b.OnPress(false);
        b.OnClick();
    }

    Tile? CornerUnderCar()
    {
        var p = _car._transform.position;
        foreach (var t in _tiles)
        {
            if (!t.gameObject.activeInHierarchy || t._spriteRender?.sprite != t.cornerImage) continue;
            var c = t.transform.position;
            if (MathF.Abs(p.x - c.x) < 1 && MathF.Abs(p.y - c.y) < 1) return t;
        }
        return null;
    }

    void Steer(CarControl car, bool tutorial)
    {
        if (car.rightBtnClicked || car.leftBtnClicked) return;
        var corner = CornerUnderCar();
        if (corner == null || corner == _handled) return;
        // In the tutorial the named corners freeze the game and show which button to press.
        if (tutorial && (corner.name == "before" || corner.name == "beforeC")) return;

        var t = car._transform;
        var heading = t.rotationZ;
        var up = t.up;
        var toCentre = corner.transform.position - t.position;
        float ahead = toCentre.x * up.x + toCentre.y * up.y;
        // The turn happens in the car's next update, one frame of driving later.
        float step = car.speed * MathF.Max(Time.deltaTime, 1f / 240f);
        if (ahead > step) return;

        float want = corner.corner switch
        {
            Corner.topR => 270,
            Corner.topL => 90,
            _ => 0,
        };
        _handled = corner;
        if (heading == want) return;
        bool leftTurn = Normalize(heading + 90) == want; // +90 turns left
        bool pressRight = car.reverse ? leftTurn : !leftTurn;
        turns++;
        if (pressRight) car.RightBtnPress(); else car.LeftBtnPress();
    }

    static float Normalize(float deg)
    {
        var r = deg % 360f;
        return r < 0 ? r + 360f : r;
    }
}
