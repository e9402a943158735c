/*
 * Tests the text field for a backup code and the functions that turn an entered code into an
 * identifier and back. The nested Field builds a small headless scene with the code field and one
 * ordinary button bound to D and 1, and counts that button's presses in Turns. Typed characters
 * and key presses are separate inputs, so a test can show that a focused field takes the
 * characters while the button stays quiet.
 */
using SkerryDash.Online;
using SkerryDash.Platform;

namespace SkerryDash.Tests.online;

[Collection("World")]
public class BackupCodeFieldTests
{
    sealed class Field : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public BackupCodeField Code = null!;
        public int Turns;

        public Field()
        {
            Host.Build(() =>
            {
                var root = new GameObject("UI Root").AddComponent<UIRoot>();
                var turn = new GameObject("Turn", root.transform);
                turn.AddComponent<UISprite>().width = 50;
                var b = turn.AddComponent<UIButton>();
                // Both keys are also valid code digits, so a press leaking through while typing
                // would raise Turns.
                b.keyBindings = new[] { KeyCode.D, KeyCode.Alpha1 };
                EventDelegate.Add(b.onClick, () => Turns++);
                var obj = new GameObject("Code", root.transform);
                // Set 300 units away from the button, so that a tap on the field lands on the
                // field.
                obj.transform.localPosition = new Vector3(0, 300, 0);
                var frame = obj.AddComponent<UISprite>();
                frame.width = 400; frame.height = 80;
                obj.AddComponent<UIButton>();
                Code = obj.AddComponent<BackupCodeField>();
                Code.frame = frame;
                Code.label = new GameObject("Text", obj.transform).AddComponent<UILabel>();
            });
            Host.Step();
        }

        public void Type(string text)
        {
            // Adds to the typed text without touching key state; a test that needs the key held as
            // well calls KeyDown itself.
            Host.World.input.typed.Append(text);
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void AClickFocusesTypedAndPastedDigitsAreTakenAndTheGamesKeysRest()
    {
        using var f = new Field();
        f.Type("ab");
        Assert.Equal("", f.Code.code); // no focus yet

        int submitted = 0;
        f.Code.onSubmit = () => submitted++;
        f.Host.Tap(f.Code);
        Assert.True(f.Code.focused);
        f.Host.World.input.KeyDown(KeyCode.D);
        f.Type("d1");
        f.Host.World.input.KeyUp(KeyCode.D);
        f.Host.Step();
        Assert.Equal(0, f.Turns); // typing "d" does not press the button bound to D
        // "d1" plus the first 30 hex digits of the paste make 32, the full length. Spaces,
        // hyphens, "zz" and "!" are skipped, and everything from "ff" on is dropped.
        f.Type(" 0011-2233 4455 zz!6677 8899-aabb-ccdd-eeff-0123456789"); // a paste with separators and junk
        Assert.Equal("d100112233445566778899aabbccddee", f.Code.code);
        // Shown in groups of four, four to a line, with "_" at the end while focused.
        Assert.Equal("d100-1122-3344-5566\n7788-99aa-bbcc-ddee_", f.Code.label.text);

        f.Host.PressKey(KeyCode.Backspace);
        Assert.Equal("d100112233445566778899aabbccdde", f.Code.code);
        // Return submits with 31 digits too: the field leaves judging the length to others.
        f.Host.PressKey(KeyCode.Return);
        Assert.False(f.Code.focused);
        Assert.Equal(1, submitted);
        f.Host.PressKey(KeyCode.D);
        Assert.Equal(1, f.Turns); // the keys are back once the field lets go
    }

    /// <summary>
    /// Separators, outer whitespace and capitals are forgiven. 31 or 33 digits give null, and so
    /// does an underscore among 32 characters.
    /// </summary>
    [Theory]
    [InlineData(" 0011-2233-4455-6677-8899-AABB-CCDD-EEFF\n", "00112233445566778899aabbccddeeff")]
    [InlineData("00112233445566778899aabbccddeeff", "00112233445566778899aabbccddeeff")]
    [InlineData("00112233445566778899aabbccddeef", null)]
    [InlineData("00112233445566778899aabbccddeeff0", null)]
    [InlineData("0011223344556677889_aabbccddeeff", null)]
    [InlineData("'; DROP TABLE saves; --", null)]
    [InlineData("", null)]
    public void ACodeIsAnIdentifierOnlyWithAllItsDigits(string entered, string? id)
    {
        Assert.Equal(id, BackupRestoreControl.NormalizeCode(entered));
        // The display form must lead back to the same identifier, since that is what a player
        // copies.
        if (id != null) Assert.Equal(id, BackupRestoreControl.NormalizeCode(BackupRestoreControl.DisplayCode(id)));
    }
}
