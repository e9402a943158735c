using SkerryDash.Drive;
using SkerryDash.Platform;
using SkerryDash.State;
using SkerryDash.Text;

using static SkerryDash.Platform.WidgetBuilders;

namespace SkerryDash.Scenes;

/// <summary>What the command line hands to the game scene.</summary>
public sealed class GameSceneOptions
{
    public bool Autopilot { get; set; }
    /// <summary>Developer switches of the game root, by name ("dev", "show-log", ...), with their values.</summary>
    public Dictionary<string, string> Switches { get; } = new();
    /// <summary>Seed of the road's random source; none gives a fresh road every start.</summary>
    public int? RoadSeed { get; set; }
    /// <summary>Play the start-up intro (title and car rolling in) when the scene starts.</summary>
    public bool Intro { get; set; }
}

/// <summary>The objects of the game scene that hosts and tests reach for.</summary>
public sealed class GameSceneRefs
{
    public CarControl Car = null!;
    public ReverseControl Reverse = null!;
    public RoadGenerateControl Road = null!;
    public Camera MainCamera = null!;
    public UIRoot UIRoot = null!;
    public GameObject RightButton = null!, LeftButton = null!;
    public GameObject[] StartButtons = null!;
    public GameObject TutorialEndButton = null!;
    public Autopilot? Autopilot;
    public RunScreensRefs Screens = null!;
    public ServiceObjects.Refs Services = null!;
    public FrameworkObjects.Refs Framework = null!;
    public AchievementObjects.Refs Achievements = null!;
    public BackupObjects.Refs? Backup;
    public ServiceEffects.Refs Effects = null!;
    public Localize Localize = null!;
}

/// <summary>Builds the game's scene in the current world: road, car, camera and the screens around them.</summary>
[StaticState]
public static class GameScene
{
    // Layout and colours of the scene. World: tiles are 2 units; UI: virtual 720x1280 from the centre.
    public const int PoolSize = 30, ClosingTiles = 3, SceneryRocks = 24;
    public const float TileSize = 2f, WallThickness = 0.2f, RoadTriggerSize = 0.4f;
    public static readonly Vector2 CarTriggerSize = new(0.6f, 0.9f);
    public const float CameraSize = 8f;
    // The UI scales with the window's height: turn buttons stay inside the width of a 0.45 window.
    const float TurnButtonX = 165;
    const int TurnButtonSize = 220;
    public static readonly Color FrontColor = Color.FromBytes(38, 150, 168);   // sea green-blue
    public static readonly Color ReverseColor = Color.FromBytes(232, 120, 72); // sunset orange
    static readonly Color TextDark = Color.FromBytes(33, 37, 48);
    static readonly Color TextLight = Color.white;

    // Sprites the desktop art book paints by name.
    public static readonly Sprite RoadSprite = new("road", 256, 256, 128);
    public static readonly Sprite CornerSprite = new("road_corner", 256, 256, 128);
    public static readonly Sprite WallVertical = new("wall_v", 26, 256, 128);
    public static readonly Sprite WallHorizontal = new("wall_h", 256, 26, 128);
    public static readonly Sprite CarBody = new("car_body", 150, 210, 200);
    public static readonly Sprite DriverFront = new("driver_front", 84, 84, 200);
    public static readonly Sprite DriverBack = new("driver_back", 84, 84, 200);
    public static readonly Sprite Rock = new("rock", 160, 120, 100);
    public static readonly Sprite BtnRight = new("btn_right", 240, 240);
    public static readonly Sprite BtnLeft = new("btn_left", 240, 240);
    public static readonly Sprite[] BtnStart = { new("btn_start_a", 400, 150), new("btn_start_b", 260, 260), new("btn_start_c", 400, 150) };
    public static readonly Sprite Indicator = new("indicator", 120, 140);
    public static readonly Sprite BtnWide = new("btn_wide", 420, 130);
    public static readonly Sprite Caption = new("caption", 640, 150);

    static GameSceneRefs? _last;
    public static void ResetStatics() => _last = null;

    /// <summary>
    /// Builds every object of the game scene; the caller loads the world afterwards. Objects wake in the
    /// order they are made, so the pieces are built in this order.
    /// </summary>
    public static GameSceneRefs Build(GameSceneOptions options)
    {
        var refs = new GameSceneRefs();
        // The save document's object comes first: it loads the save before anything reads a record.
        new GameObject("SaveData").AddComponent<SaveData>();
        refs.Localize = TextObjects.Build();
        var random = options.RoadSeed is int seed ? new Random(seed) : new Random();

        BuildCamera(refs);
        // The scenery's own random source: the road's sequence stays what the seed gives.
        var sceneryRandom = options.RoadSeed is int rockSeed ? new Random(unchecked(rockSeed * 31 + 7)) : new Random();
        var manager = BuildRoad(refs, random, sceneryRandom);
        var car = BuildCar(refs, manager);
        var ui = new GameObject("UI Root").AddComponent<UIRoot>();
        ui.fitCamera = refs.MainCamera; // the UI stays inside the play area the camera fit leaves (no banner band, no letterbox)
        refs.UIRoot = ui;

        BuildStartScreen(ui.transform, car, refs);
        BuildInRunObjects(ui.transform, car, refs);
        BuildTutorial(ui.transform, car, refs);

        refs.Screens = RunScreens.Build(ui, new[] { refs.MainCamera }, options);
        refs.Services = ServiceObjects.Build(ui, options);
        refs.Framework = FrameworkObjects.Build(ui, refs.Screens.PausePopup.transform.Find("Card"), refs.Screens.DevLog);
        refs.Achievements = AchievementObjects.Build(ui, options, refs.Services, refs.Framework);
        refs.Backup = BackupObjects.Build(ui.transform, refs.Framework);
        car.InGameObject = new[] { refs.RightButton, refs.LeftButton, car.DistanceLabel.gameObject, refs.Screens.PauseButton };
        refs.Effects = ServiceEffects.Build(ui, refs, options);

        if (options.Autopilot)
        {
            var pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
            pilot.Attach(car, refs.Road);
            refs.Autopilot = pilot;
        }
        _last = refs;
        return refs;
    }

    static void BuildCamera(GameSceneRefs refs)
    {
        var camObj = new GameObject("Main Camera") { tag = "MainCamera" };
        camObj.transform.position = new Vector3(0, -12, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = CameraSize;
        cam.backgroundColor = FrontColor;
        refs.MainCamera = cam;
    }

    /// <summary>The scenery, the two tile pools with the road control on the game manager, and the approach.</summary>
    static GameObject BuildRoad(GameSceneRefs refs, Random random, Random sceneryRandom)
    {
        BuildScenery(random, sceneryRandom, refs.MainCamera);
        var manager = new GameObject("GameManager");
        var roadControl = manager.AddComponent<RoadGenerateControl>();
        roadControl.generatorA = BuildGenerator("GeneratorA", random);
        roadControl.generatorB = BuildGenerator("GeneratorB", random);
        refs.Road = roadControl;
        BuildApproach();
        return manager;
    }

    /// <summary>The car: trigger and body on the car object, the picture on a child that turns in reverse.</summary>
    static CarControl BuildCar(GameSceneRefs refs, GameObject manager)
    {
        var carObj = new GameObject("Car");
        var carColl = carObj.AddComponent<BoxCollider2D>();
        carColl.size = CarTriggerSize;
        carObj.AddComponent<Rigidbody2D>();
        var body = new GameObject("Body", carObj.transform);
        var bodyRenderer = body.AddComponent<SpriteRenderer>();
        bodyRenderer.sprite = CarBody;
        bodyRenderer.sortingOrder = 10;
        var driverObj = new GameObject("Driver", body.transform);
        driverObj.transform.localPosition = new Vector3(0, -0.05f, 0);
        var driver = driverObj.AddComponent<SpriteRenderer>();
        driver.sprite = DriverFront;
        driver.sortingOrder = 11;

        var car = carObj.AddComponent<CarControl>();
        refs.Car = car;
        car._transform = carObj.transform;
        car._carTransform = body.transform;
        car.mainCamTransform = refs.MainCamera.transform;
        car.driver = driver;
        car.fDriver = DriverFront;
        car.bDriver = DriverBack;

        var reverse = manager.AddComponent<ReverseControl>();
        reverse.car = car;
        reverse.mainCamera = refs.MainCamera;
        reverse.FrontColor = FrontColor;
        reverse.ReverseColor = ReverseColor;
        refs.Reverse = reverse;
        return car;
    }

    /// <summary>The title and the three start-button variants.</summary>
    static void BuildStartScreen(Transform ui, CarControl car, GameSceneRefs refs)
    {
        var title = Label(ui, "Title", "", new Vector3(0, 400, 0), 96, TextLight, 700, 10);
        TextObjects.Bind(title, TextUnit.defaults.gameTitle);
        title.effect = LabelEffect.Outline; title.effectColor = TextDark; title.bold = true;
        var subtitle = Label(ui, "Subtitle", "", new Vector3(0, 300, 0), 34, TextLight, 660, 10);
        TextObjects.Bind(subtitle, TextUnit.defaults.startHint);
        subtitle.effect = LabelEffect.Shadow; subtitle.effectColor = TextDark;
        car.GameViewObject = new[] { title.gameObject, subtitle.gameObject };

        var startTexts = new[] { TextUnit.defaults.start, TextUnit.defaults.go, TextUnit.defaults.drive };
        var startColors = new[] { TextLight, TextDark, TextLight };
        refs.StartButtons = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var b = Button(ui, "StartButton" + i, BtnStart[i], new Vector3(0, -330, 0), 30, car.StartBtnClicked, KeyCode.Space, KeyCode.Return);
            TextObjects.Bind(Label(b.transform, "Text", "", Vector3.zero, i == 1 ? 72 : 64, startColors[i], BtnStart[i].width - 40, 31), startTexts[i]);
            refs.StartButtons[i] = b.gameObject;
        }
        car.RandomBtnObject = refs.StartButtons;
    }

    /// <summary>The turn buttons, the distance and the continue countdown.</summary>
    static void BuildInRunObjects(Transform ui, CarControl car, GameSceneRefs refs)
    {
        refs.RightButton = PressButton(ui, "RightButton", BtnRight, new Vector3(TurnButtonX, -470, 0), car.RightBtnPress, KeyCode.RightArrow, KeyCode.D);
        refs.LeftButton = PressButton(ui, "LeftButton", BtnLeft, new Vector3(-TurnButtonX, -470, 0), car.LeftBtnPress, KeyCode.LeftArrow, KeyCode.A);
        var distance = Label(ui, "DistanceLabel", "0m", new Vector3(0, 450, 0), 88, TextLight, 500, 10);
        distance.effect = LabelEffect.Outline; distance.effectColor = TextDark; distance.bold = true;
        car.DistanceLabel = distance;

        var timer = Label(ui, "TimerLabel", "3", new Vector3(0, 120, 0), 220, TextLight, 400, 60);
        timer.effect = LabelEffect.Outline; timer.effectColor = TextDark; timer.bold = true;
        car.TimerLabel = timer;
    }

    /// <summary>The first-play captions, the button indicators and the end button.</summary>
    static void BuildTutorial(Transform ui, CarControl car, GameSceneRefs refs)
    {
        car.ForwardTextObject = CaptionBox(ui, "ForwardText", TextUnit.defaults.tutorialForward);
        car.ReverseTextObject = CaptionBox(ui, "ReverseText", TextUnit.defaults.tutorialReverse);
        car.RightBtnIndicator = IndicatorAt(ui, "RightIndicator", new Vector3(TurnButtonX, -260, 0));
        car.LeftBtnIndicator = IndicatorAt(ui, "LeftIndicator", new Vector3(-TurnButtonX, -260, 0));
        var endBtn = Button(ui, "TutorialEndButton", BtnWide, new Vector3(0, 60, 0), 40, car.TutorialEndBtnClicked, KeyCode.Space, KeyCode.Return);
        TextObjects.Bind(Label(endBtn.transform, "Text", "", Vector3.zero, 60, TextLight, BtnWide.width - 40, 41), TextUnit.defaults.tutorialGotIt);
        car.TutorialEndBtn = endBtn.gameObject;
        refs.TutorialEndButton = endBtn.gameObject;
    }

    /// <summary>The line printed at exit: state, distance of the current run and best distance.</summary>
    public static string SummaryLine()
    {
        var car = CarControl.current;
        var state = car?.gStat ?? GameStatus.Ready;
        var distance = car?.tempDistance ?? 0;
        return $"run: state={state} distance={distance} best={PlayData.MaxDistance}";
    }

    /// <summary>The objects of the scene built last (hosts use it for scripted input).</summary>
    public static GameSceneRefs? Last => _last;

    static RoadGenerator BuildGenerator(string name, Random random)
    {
        var obj = new GameObject(name);
        var gen = obj.AddComponent<RoadGenerator>();
        gen.random = random;
        for (int i = 0; i < PoolSize; i++) gen.Tiles.Add(BuildTile(obj.transform, i.ToString(), RoadGenerateControl.ParkedPosition));
        for (int i = 0; i < ClosingTiles; i++)
        {
            var t = BuildTile(obj.transform, "last", RoadGenerateControl.ParkedPosition);
            t.gameObject.SetActive(false);
            gen.LastTiles.Add(t);
        }
        return gen;
    }

    /// <summary>A road square: the "Road" trigger at its centre and four "Wall" triggers (upper, lower, left, right).</summary>
    static Tile BuildTile(Transform parent, string name, Vector3 position)
    {
        var obj = new GameObject(name, parent) { tag = "Road" };
        obj.transform.position = position;
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.sprite = RoadSprite;
        sr.sortingOrder = 0;
        var trigger = obj.AddComponent<BoxCollider2D>();
        trigger.size = new Vector2(RoadTriggerSize, RoadTriggerSize);
        var tile = obj.AddComponent<Tile>();
        tile._spriteRender = sr;
        tile.Road = RoadSprite;
        tile.cornerImage = CornerSprite;
        float edge = TileSize / 2 - WallThickness / 2;
        tile.Colliders = new[]
        {
            Wall(obj.transform, "WallUp", new Vector3(0, edge, 0), horizontal: true),
            Wall(obj.transform, "WallDown", new Vector3(0, -edge, 0), horizontal: true),
            Wall(obj.transform, "WallLeft", new Vector3(-edge, 0, 0), horizontal: false),
            Wall(obj.transform, "WallRight", new Vector3(edge, 0, 0), horizontal: false),
        };
        tile.SetVertical();
        return tile;
    }

    static GameObject Wall(Transform tile, string name, Vector3 local, bool horizontal)
    {
        var w = new GameObject(name, tile) { tag = "Wall" };
        w.transform.localPosition = local;
        var c = w.AddComponent<BoxCollider2D>();
        c.size = horizontal ? new Vector2(TileSize, WallThickness) : new Vector2(WallThickness, TileSize);
        var sr = w.AddComponent<SpriteRenderer>();
        sr.sprite = horizontal ? WallHorizontal : WallVertical;
        sr.sortingOrder = 2;
        return w;
    }

    /// <summary>The straight road from the car's base position up to the first tile, walled on both sides.</summary>
    static void BuildApproach()
    {
        var obj = new GameObject("Approach");
        for (float y = -14; y <= 0; y += TileSize)
        {
            var t = BuildTile(obj.transform, "approach", new Vector3(0, y, 0));
            if (y == -14) t.Colliders[1].SetActive(true); // closed behind the start
        }
    }

    /// <summary>Rocks in the sea beside the road: skerries. Pure decoration, no colliders; a pool lays them along the whole road.</summary>
    static void BuildScenery(Random random, Random sceneryRandom, Camera cam)
    {
        var obj = new GameObject("Scenery");
        var pool = obj.AddComponent<SceneryPool>();
        pool.view = cam;
        pool.random = sceneryRandom;
        for (int i = 0; i < SceneryRocks; i++)
        {
            var r = new GameObject("Skerry", obj.transform);
            // The first few stand beside the approach; the pool lays the rest ahead as the car drives.
            r.transform.position = i < 6 ? new Vector3(i % 2 == 0 ? -3.6f : 3.6f, -14 + i * 2.4f, 0)
                : new Vector3((i % 2 == 0 ? -1 : 1) * (2.5f + sceneryRandom.NextSingle() * 5), -1 + (i - 6) * 1.6f, 0);
            var sr = r.AddComponent<SpriteRenderer>();
            sr.sprite = Rock;
            sr.sortingOrder = -5;
            sr.flipX = (i < 6 ? random : sceneryRandom).Next(2) == 0;
            pool.rocks.Add(r.transform);
        }
    }

    static GameObject PressButton(Transform parent, string name, Sprite sprite, Vector3 pos, Action onPress, params KeyCode[] keys)
    {
        var obj = new GameObject(name, parent);
        obj.transform.localPosition = pos;
        var s = obj.AddComponent<UISprite>();
        s.sprite = sprite; s.width = TurnButtonSize; s.height = TurnButtonSize; s.depth = 20;
        var b = obj.AddComponent<UIButton>();
        b.keyBindings = keys;
        EventDelegate.Add(b.onPress, onPress);
        return obj;
    }

    static GameObject CaptionBox(Transform parent, string name, TextUnit.defaults text)
    {
        var obj = new GameObject(name, parent);
        obj.transform.localPosition = new Vector3(0, 220, 0);
        var s = obj.AddComponent<UISprite>();
        s.sprite = Caption; s.width = Caption.width; s.height = Caption.height; s.depth = 15; s.alpha = 0.9f;
        var l = Label(obj.transform, "Text", "", Vector3.zero, 40, TextDark, 600, 16);
        l.height = 130;
        TextObjects.Bind(l, text);
        return obj;
    }

    static GameObject IndicatorAt(Transform parent, string name, Vector3 pos)
    {
        var obj = new GameObject(name, parent);
        obj.transform.localPosition = pos;
        var s = obj.AddComponent<UISprite>();
        s.sprite = Indicator; s.width = Indicator.width; s.height = Indicator.height; s.depth = 25;
        var bob = obj.AddComponent<TweenPosition>();
        bob.from = pos; bob.to = pos + new Vector3(0, 30, 0);
        bob.duration = 0.45f; bob.style = TweenStyle.PingPong; bob.method = TweenMethod.EaseInOut;
        return obj;
    }
}
