/*
 * Checks the player record in GameData: its defaults, the play-time counter, the ban, the switches
 * and the helper that parses enum names. Tests set a property or call a method, then look at the
 * raw node in SaveData.data, since some stored forms differ from the property's type or name.
 * Values are held in memory once read, so a test that edits the document must do so before the
 * first read of that value in its SaveWorld.
 */
using SkerryDash.State;

namespace SkerryDash.Tests.State;

[Collection("World")]
public class GameDataTests
{
    [Fact]
    public void A_new_player_reads_defaults()
    {
        using var w = new SaveWorld();
        Assert.Equal(0, GameData.playTime);
        Assert.False(GameData.musicOff);
        Assert.False(GameData.sfxOff);
        Assert.False(GameData.isBan);
        Assert.Equal("", GameData.banReason);
        Assert.Equal("", GameData.UserName);
        Assert.Equal(0f, GameData.currentVer);
        Assert.False(GameData.AdRemoved);
        Assert.Equal(0, GameData.randomBtn);
        // Reading the defaults must not create categories or keys: the document is still empty
        // afterwards.
        Assert.Equal("{}", SaveWorld.Doc);
    }

    [Fact]
    public void Play_time_counts_raises_its_event_before_writing()
    {
        using var w = new SaveWorld();
        var seen = new List<(long value, string stored)>();
        // The handler reads the stored text while the event runs, so it lags one behind: the event
        // for 2 still sees "1", and the first one sees nothing stored.
        GameData.playTimeEvent += t => seen.Add((t, SaveData.getString("gameData", "playTime")));
        GameData.addPlayTimeSec();
        GameData.addPlayTimeSec();
        GameData.addPlayTimeSec();
        Assert.Equal(new[] { (1L, ""), (2L, "1"), (3L, "2") }, seen);
        Assert.Equal("3", (string?)SaveData.data["gameData"]!["playTime"]);
    }

    [Fact]
    public void Adding_play_time_allocates_nothing_once_warm()
    {
        using var w = new SaveWorld();
        // The warm-up takes the one-time costs, such as compiling the method and creating the
        // entry, out of the measurement.
        for (int i = 0; i < 10; i++) GameData.addPlayTimeSec();
        // Counts this thread alone, so work on other threads cannot disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++) GameData.addPlayTimeSec();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // 10 warm-up calls plus 10,000 measured ones. It also proves that the calls without
        // allocations really counted.
        Assert.Equal("10010", SaveData.getString("gameData", "playTime"));
    }

    [Fact]
    public void Ban_switches_and_latch_store_their_forms()
    {
        using var w = new SaveWorld();
        GameData.SetBan("goldHack");
        // Emptied so that the count below covers just the two reads: reading isBan on a banned
        // player logs the reason each time.
        w.Host.ClearLog();
        Assert.True(GameData.isBan);
        Assert.True(GameData.isBan);
        Assert.Equal(2, w.Host.ConsoleLines.Count(l => l == "Ban Reason : goldHack"));
        Assert.Equal("1", (string?)SaveData.data["gameData"]!["isBan"]);
        // The ban is kept as the number 1 with a shadow, not as "True" like the switches below.
        Assert.Equal(1, SaveData.getSecureInt("gameData", "isBan"));
        Assert.Equal(0, SaveData.MemoryHackCount);

        // The setter is a latch: assigning false still stores "True".
        GameData.AlreadyUseGame = false;
        Assert.Equal("True", (string?)SaveData.data["gameData"]!["alreadyUseGame"]);
        Assert.True(GameData.AlreadyUseGame);
        GameData.vibrateOff = true;
        // The key lacks the "Off" of the property, yet the value is stored without being inverted.
        Assert.Equal("True", (string?)SaveData.data["gameData"]!["vibrate"]);
        bool? switched = null;
        GameData.musicSwitched = off => switched = off;
        GameData.musicOff = true;
        Assert.True(switched);
        GameData.currentVer = 1.25f;
        Assert.Equal("1.25", (string?)SaveData.data["gameData"]!["currentVersion"]);
    }

    [Fact]
    public void Values_are_read_once_and_a_tampered_ban_reads_false()
    {
        using var root = new TempRoot();
        using (var w = new SaveWorld(root.Path))
        {
            GameData.SetBan("goldHack");
            GameData.sfxOff = true;
            SaveData.SaveActucal();
        }
        using var next = new SaveWorld(root.Path);
        Assert.True(GameData.sfxOff);
        // Changes the document after the record has read its value; the record keeps answering
        // from memory.
        SaveData.setBool("gameData", "sfxOff", false); // behind the record's back
        Assert.True(GameData.sfxOff);
        // isBan has not been read in this world yet, so its first read meets the edited "0" next
        // to a shadow made for 1. The mismatch reads as false and counts one detection.
        SaveData.data["gameData"]!["isBan"] = "0";
        Assert.False(GameData.isBan);
        Assert.Equal(1, SaveData.MemoryHackCount);
    }

    enum Sample { ko, en, ja, zhCN }

    [Fact]
    public void Enum_parser_ignores_letter_case_and_refuses_unknown_names()
    {
        Assert.Equal(Sample.zhCN, EnumParser.ParseEnum<Sample>("ZHcn"));
        Assert.Equal(Sample.ko, EnumParser.ParseEnum<Sample>("ko"));
        Assert.Throws<ArgumentException>(() => EnumParser.ParseEnum<Sample>("fr"));
        // The library's Enum.Parse would accept "1" as a numeric value; this parser must refuse
        // it.
        Assert.Throws<ArgumentException>(() => EnumParser.ParseEnum<Sample>("1"));
        Assert.Equal(4, EnumParser.enumCount<Sample>());
    }
}
