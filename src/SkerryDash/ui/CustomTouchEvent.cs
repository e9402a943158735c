using SkerryDash.Platform;

namespace SkerryDash.UI;

/// <summary>
/// Makes an object with a 2D collider touchable: after the frame's updates it raises press, release and
/// click for touches that land on its own collider and that no widget took. A click is a release within
/// <see cref="_clickTime"/> of real time and <see cref="_customEpsilon"/> on each axis of its press.
/// </summary>
public sealed class CustomTouchEvent : Behaviour
{
    /// <summary>A press recorded in a touch's slot; all zeros holds none.</summary>
    public struct ClickData
    {
        public float pressTime;
        public bool canClick;
        public Vector3 pressPosition;

        public ClickData(float pressTime, bool canClick, Vector3 pressPosition)
        {
            this.pressTime = pressTime; this.canClick = canClick; this.pressPosition = pressPosition;
        }
    }

    /// <summary>The most touches looked at per frame; 0 means all.</summary>
    public int limitCount;
    public Camera? targetCamera;
    public List<EventDelegate> onPress = new();
    public List<EventDelegate> onRelease = new();
    public List<EventDelegate> onClick = new();
    public Collider2D? _touchCollider;
    public Vector3 _touchedPos;
    public string _uiRoot = "UI Root";
    public float _clickTime = 1;
    public List<ClickData> _clickDataList = null!;
    public float _customEpsilon = 0.1f;

    readonly List<Collider2D> _hits = new();

    public override void Awake()
    {
        if (targetCamera == null) targetCamera = Camera.main;
        _touchCollider = GetComponent<Collider2D>();
        _clickDataList = new List<ClickData>(Math.Max(0, limitCount));
    }

    protected internal override void OnCloned()
    {
        onPress = new(onPress); onRelease = new(onRelease); onClick = new(onClick);
    }

    /// <summary>True when the touch belongs to the UI kit: it selected something other than its root.</summary>
    public bool IsKitObject()
    {
        var selected = UICamera.selectedObject;
        return selected == null || selected.name != _uiRoot;
    }

    /// <summary>True when the engine's own UI (a text element) is under the pointer.</summary>
    public bool IsOverlayObject() => EventSystem.IsPointerOverGameObject();

    public bool IsCamControlAction() => false;

    public override void LateUpdate()
    {
        int count = Input.touchCount;
        if (count == 0) return;
        if (limitCount != 0) count = Math.Min(count, limitCount);
        for (int i = 0; i < count; i++)
        {
            if (IsKitObject() || IsOverlayObject()) continue;
            var cam = targetCamera;
            if (cam == null || !cam.isActiveAndEnabled) continue;
            var touch = Input.GetTouch(i);
            _touchedPos = cam.ScreenToWorldPoint(new Vector3(touch.position.x, touch.position.y, 0));
            _hits.Clear();
            gameObject.world?.physics.OverlapPoint(new Vector2(_touchedPos.x, _touchedPos.y), _hits);
            for (int h = 0; h < _hits.Count; h++)
            {
                if (_hits[h] != _touchCollider) continue;
                if (touch.phase == TouchPhase.Began) Pressed(i);
                else if (touch.phase == TouchPhase.Ended) Released(i);
            }
        }
        _hits.Clear();
    }

    void Pressed(int i)
    {
        EventDelegate.Execute(onPress);
        var data = new ClickData(Time.realtimeSinceStartup, true, _touchedPos);
        if (i < _clickDataList.Count) _clickDataList[i] = data;
        else _clickDataList.Add(data);
    }

    void Released(int i)
    {
        if (i >= _clickDataList.Count) return;
        var slot = _clickDataList[i];
        EventDelegate.Execute(onRelease);
        if (Time.realtimeSinceStartup <= slot.pressTime + _clickTime
            && MathF.Abs(slot.pressPosition.x - _touchedPos.x) < _customEpsilon
            && MathF.Abs(slot.pressPosition.y - _touchedPos.y) < _customEpsilon)
            EventDelegate.Execute(onClick);
        _clickDataList[i] = default;
    }
}
