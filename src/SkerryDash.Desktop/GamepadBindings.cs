using Raylib_cs;
using KeyCode = SkerryDash.Platform.KeyCode;

namespace SkerryDash.Desktop;

/// <summary>The gamepad's buttons as the keys they stand for.</summary>
internal static class GamepadBindings
{
    /// <summary>Shoulder buttons and the d-pad turn, A presses the start button, Start pauses, B is the back key.</summary>
    public static readonly (GamepadButton button, KeyCode key)[] Map =
    {
        (GamepadButton.LeftTrigger1, KeyCode.LeftArrow), (GamepadButton.LeftFaceLeft, KeyCode.LeftArrow),
        (GamepadButton.RightTrigger1, KeyCode.RightArrow), (GamepadButton.LeftFaceRight, KeyCode.RightArrow),
        (GamepadButton.RightFaceDown, KeyCode.Space),
        (GamepadButton.MiddleRight, KeyCode.P),
        (GamepadButton.RightFaceRight, KeyCode.Escape),
    };

    public const int MaxPads = 4;
}
