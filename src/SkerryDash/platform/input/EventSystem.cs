namespace SkerryDash.Platform;

/// <summary>The engine's own UI beside the kit (its text elements): whether the pointer is over one of them.</summary>
public static class EventSystem
{
    public static bool IsPointerOverGameObject()
    {
        var world = World.Current;
        var root = UIRoot.current;
        if (world == null || root == null) return false;
        var p = root.ScreenToUI(Input.mousePosition);
        var objects = world.objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.activeInHierarchy) continue;
            var comps = go.components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is TextElement t && t.isActiveAndEnabled && t.uiRect.Contains(p)) return true;
        }
        return false;
    }
}
