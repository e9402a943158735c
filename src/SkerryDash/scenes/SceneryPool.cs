using SkerryDash.Platform;

namespace SkerryDash.Scenes;

/// <summary>
/// Rocks in the sea along the whole road: a fixed pool whose rocks, once out of the camera's view behind
/// or beside it, are laid again ahead of it. Pure decoration: drawn under the road, no colliders.
/// </summary>
public sealed class SceneryPool : Behaviour
{
    public Camera view = null!;
    public List<Transform> rocks = new();
    public Random random = new();
    /// <summary>World units beyond the view's edges where rocks wait and are laid.</summary>
    public float margin = 3;

    Vector3 _last;
    bool _sideways;
    int _sideSign = 1;

    public override void LateUpdate()
    {
        float halfH = view.orthographicSize, halfW = halfH * MathF.Max(view.aspect, 0.1f);
        var c = view.transform.position;
        float dx = c.x - _last.x, dy = c.y - _last.y;
        if (dx != 0 || dy != 0)
        {
            _sideways = MathF.Abs(dx) > MathF.Abs(dy);
            if (dx != 0) _sideSign = dx > 0 ? 1 : -1;
        }
        _last = c;
        for (int i = 0; i < rocks.Count; i++)
        {
            var r = rocks[i];
            var p = r.position;
            // Out of the view by more than the margin on any side: laid again ahead of the view.
            if (MathF.Abs(p.x - c.x) <= halfW + margin + 1 && MathF.Abs(p.y - c.y) <= halfH + margin + 1) continue;
            // A few tries for a spot clear of the other rocks, so they do not heap up.
            float x = 0, y = 0;
            for (int attempt = 0; attempt < 6; attempt++)
            {
                if (_sideways)
                {
                    x = c.x + _sideSign * (halfW + 0.5f + random.NextSingle() * margin);
                    y = c.y + (random.NextSingle() * 2 - 1) * (halfH + margin);
                }
                else
                {
                    x = c.x + (random.NextSingle() * 2 - 1) * (halfW + margin);
                    y = c.y + halfH + 0.5f + random.NextSingle() * margin;
                }
                if (Clear(x, y, i)) break;
            }
            r.position = new Vector3(x, y, p.z);
        }
    }

    bool Clear(float x, float y, int self)
    {
        for (int j = 0; j < rocks.Count; j++)
        {
            if (j == self) continue;
            var o = rocks[j].position;
            if (MathF.Abs(o.x - x) < Spacing && MathF.Abs(o.y - y) < Spacing * 0.75f) return false;
        }
        return true;
    }

    /// <summary>How close two rocks may come (a rock is about 1.6 by 1.2 units).</summary>
    const float Spacing = 2f;
}
