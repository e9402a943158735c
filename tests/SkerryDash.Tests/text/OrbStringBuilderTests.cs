/*
 * Checks that apend joins its arguments into one string, starting afresh on each call, and writes
 * numbers alike under any machine culture. Joining reuses the inner StringBuilder's buffer until
 * Clear drops it.
 */
using SkerryDash.Text;

namespace SkerryDash.Tests.Text;

public class OrbStringBuilderTests
{
    [Fact]
    public void Joins_text_forms_without_separators_and_returns_independent_texts()
    {
        var sb = new OrbStringBuilder();
        // Kept and compared again after two more joins: a returned string must not change when the
        // buffer is rewritten.
        var first = sb.apend(3, " / ", 10);
        Assert.Equal("3 / 10", first);
        Assert.Equal("5m", sb.apend(5, "m"));
        Assert.Equal("12 m", sb.apend(12, " m"));
        Assert.Equal("3 / 10", first);
        Assert.Equal("True-False1.5", sb.apend(true, "-", false, 1.5f));
        Assert.Equal("", sb.apend(Array.Empty<object>()));
        // A null element adds nothing, and does not end the joining either.
        Assert.Equal("ac", sb.apend(new string?[] { "a", null, "c" }));
    }

    [Fact]
    public void Numbers_are_written_in_the_invariant_form_whatever_the_machine_locale()
    {
        // The culture belongs to the thread, so without the restore in finally it would leak into
        // later tests.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // Swedish writes its minus as U+2212 and its decimal point as a comma.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("sv-SE");
            var sb = new OrbStringBuilder();
            Assert.Equal("-12m", sb.apend(-12, "m"));
            // One value each of int, long, float, double and short, since each type may be
            // formatted by its own path.
            Assert.Equal("-3/-4000000000/-1.5/-2.25/-7", sb.apend(-3, "/", -4_000_000_000L, "/", -1.5f, "/", -2.25, "/", (short)-7));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Clear_gives_the_storage_back_and_joining_reuses_it()
    {
        var sb = new OrbStringBuilder();
        sb.apend("a long enough text to grow the buffer");
        // The second join is far shorter than the first, so an equal capacity shows that only the
        // length was reset.
        var capacity = sb.sb.Capacity;
        sb.apend("x");
        Assert.Equal(capacity, sb.sb.Capacity);
        sb.Clear();
        Assert.Equal((0, 0), (sb.sb.Length, sb.sb.Capacity));
    }
}
