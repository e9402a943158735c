namespace SkerryDash.Desktop;

/// <summary>
/// How many world frames of a fixed length a picture stands for: one each on time, more when the last
/// picture took longer (up to a few, the rest of a long stall is dropped), so the game's frame counts go
/// at the rate they are made for on a slow or loaded machine.
/// </summary>
internal sealed class FixedSteps(float step, int most = 4)
{
    float _owed;

    /// <summary>The world frames to run for a picture that took <paramref name="measured"/> seconds.</summary>
    public int Take(float measured)
    {
        if (float.IsNaN(measured) || measured < 0) measured = 0;
        _owed += measured;
        int n = (int)MathF.Floor(_owed / step + 0.001f);
        n = Math.Clamp(n, 1, most);
        _owed -= n * step;
        // Ahead (a fast picture still runs one frame) or far behind (a stall): start afresh.
        if (_owed < 0 || _owed > step * most) _owed = 0;
        return n;
    }
}
