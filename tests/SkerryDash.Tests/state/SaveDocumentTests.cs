/*
 * Exercises the static SaveData store on a JSON tree: typed readers and writers, nested and joined
 * keys, lists, masked shadow copies and the count of detected edits. A test opens a SaveWorld,
 * swaps its tree for an empty one, plants or writes entries, then compares typed reads, nodes or
 * the whole text in SaveWorld.Doc with literals. The store and its document are static, so the
 * class sits in the xUnit collection "World", whose classes do not run in parallel with one
 * another. One test goes on to the file and the preference mirror, and waits for the writer before
 * reading them.
 */
using System.Text.Json.Nodes;
using SkerryDash.Platform;
using SkerryDash.State;

namespace SkerryDash.Tests.State;

[Collection("World")]
public class SaveDocumentTests
{
    /// <summary>
    /// The world comes first and its document is then replaced, so the expected JSON holds nothing
    /// but what the test itself wrote. The caller owns the world and disposes it.
    /// </summary>
    static SaveWorld Empty()
    {
        var w = new SaveWorld();
        SaveData.data = new JsonObject();
        return w;
    }

    /// <summary>
    /// Read from the settings on use, so the expected shadows follow the configured mask. The tests
    /// cast it to uint before the XOR; otherwise a negative mask would be sign-extended and flip
    /// the high half of a long too.
    /// </summary>
    static int Mask => Settings.GetInt("cipher.shadowMask");

    [Fact]
    public void Readers_of_an_empty_document_return_defaults_and_change_nothing()
    {
        using var w = Empty();
        Assert.Equal(0, SaveData.getInt("PlayData", "MaxDistance"));
        Assert.Equal(0, SaveData.getInt("AchievementData", "complete", "k"));
        Assert.Equal(0, SaveData.getInt("c", new[] { "a", "b" }));
        Assert.Equal(-1, SaveData.getInt_nullcheck("c", "k", -1));
        Assert.Equal(-1, SaveData.getInt_nullcheck("c", "n", "k", -1));
        Assert.Equal(0L, SaveData.getLong("c", "k"));
        Assert.Equal(0L, SaveData.getLong("c", "n", "k"));
        Assert.Equal(0f, SaveData.getFloat("c", "k"));
        Assert.Equal(0f, SaveData.getFloat("c", "n", "k"));
        Assert.Equal(0d, SaveData.getDouble("c", "k"));
        Assert.False(SaveData.getBool("c", "k"));
        Assert.False(SaveData.getBool("c", "n", "k"));
        Assert.Equal("", SaveData.getString("c", "k"));
        Assert.Equal("", SaveData.getString("c", "n", "k"));
        Assert.Equal("", SaveData.getString("c", new[] { "a" }));
        Assert.Equal(Vector3.zero, SaveData.getVector3("c", new[] { "p", "1" }));
        Assert.Equal(0, SaveData.getSecureInt("c", "k"));
        Assert.Equal(0L, SaveData.getSecureLong("c", "k"));
        // Had a reader created its missing category or level on the way, it would show here as an
        // extra entry.
        Assert.Equal("{}", SaveWorld.Doc);

        // A stored zero is not a missing entry: the fallback -1 applies where nothing is stored,
        // so this read gives 0.
        SaveData.setInt("c", "k", 0);
        Assert.Equal(0, SaveData.getInt_nullcheck("c", "k", -1));
    }

    [Fact]
    public void Writers_store_every_scalar_as_its_text_form()
    {
        using var w = Empty();
        // Floats are cut to 7 significant digits and doubles to 15: the shortest exact texts would
        // be 0.33333334 and 3.141592653589793. A third or pi therefore does not read back bit for
        // bit, while 1.5 does. A null string is stored as empty text, not as JSON null.
        var cases = new (Action write, string key, string stored)[]
        {
            (() => SaveData.setInt("t", "int", -42), "int", "-42"),
            (() => SaveData.setLong("t", "long", long.MinValue), "long", "-9223372036854775808"),
            (() => SaveData.setFloat("t", "float", 1.5f), "float", "1.5"),
            (() => SaveData.setFloat("t", "third", 1f / 3f), "third", "0.3333333"),
            (() => SaveData.setDouble("t", "double", 0.1), "double", "0.1"),
            (() => SaveData.setDouble("t", "pi", Math.PI), "pi", "3.14159265358979"),
            (() => SaveData.setBool("t", "yes", true), "yes", "True"),
            (() => SaveData.setBool("t", "no", false), "no", "False"),
            (() => SaveData.setString("t", "absent", (string?)null), "absent", ""),
            (() => SaveData.setString("t", "text", "최고 기록"), "text", "최고 기록"),
            (() => SaveData.setData("t", "any", 7), "any", "7"),
            (() => SaveData.setData("t", "anyBool", true), "anyBool", "True"),
            (() => SaveData.setData("t", "anyFloat", 2.25f), "anyFloat", "2.25"),
        };
        foreach (var (write, key, stored) in cases)
        {
            write();
            var node = SaveData.data["t"]![key];
            // The kind is checked before the text, because a JSON number or boolean would make the
            // string cast below throw instead of naming the failing key.
            Assert.True(node is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.String, key);
            Assert.Equal(stored, (string?)node);
        }
        SaveData.setInt("PlayData", "MaxDistance", 7);
        Assert.Equal("{\"MaxDistance\":\"7\"}", SaveData.data["PlayData"]!.ToJsonString());
        Assert.Equal(1.5f, SaveData.getFloat("t", "float"));
        Assert.Equal(long.MinValue, SaveData.getLong("t", "long"));
    }

    /// <summary>
    /// Rewrites one entry with writes to other keys in between, then looks at it through a typed
    /// read, a text read, a secure read, the tree and a save. Whichever way is taken must see the
    /// newest number.
    /// </summary>
    [Fact]
    public void A_whole_number_rewritten_often_reads_saves_and_orders_as_any_other_write()
    {
        using var w = Empty();
        SaveData.setLong("gameData", "playTime", 1);
        SaveData.setLong("gameData", "playTime", 2);
        SaveData.setInt("gameData", "randomBtn", 3);
        SaveData.setLong("gameData", "playTime", 4);
        SaveData.setLong("LogData", "useGoldCheck", 5);
        SaveData.setLong("gameData", "playTime", 6);
        // playTime stays ahead of randomBtn although it was written again later: a rewrite keeps
        // the entry's first position. The test returns to 6 before the checks below, so this one
        // text serves them all.
        const string expected = "{\"gameData\":{\"playTime\":\"6\",\"randomBtn\":\"3\"},\"LogData\":{\"useGoldCheck\":\"5\"}}";

        Assert.Equal(6L, SaveData.getLong("gameData", "playTime"));
        SaveData.setLong("gameData", "playTime", 7);
        Assert.Equal("7", SaveData.getString("gameData", "playTime"));
        SaveData.setLong("gameData", "playTime", 6);
        Assert.Equal(6L, SaveData.getSecureLong("gameData", "playTime")); // no shadow: the plain value
        SaveData.setLong("gameData", "playTime", 6);
        // gameData on the save object is the whole document, not the category of that name, which
        // is why LogData is expected in it as well.
        Assert.Equal(expected, w.Save.gameData!.ToJsonString());

        // Written again right before the save, so the number has to reach both outputs without a
        // read in between to bring it into the tree.
        SaveData.setLong("gameData", "playTime", 6);
        SaveData.SaveActucal();
        w.Host.World.writer.WaitIdle();
        Assert.Equal(expected, SaveWorld.Decrypt(SaveWorld.FileText));
        Assert.Equal(expected, SaveWorld.Decrypt(SaveWorld.PrefText));

        // A document put in place of the current one does not take a value written into the old one.
        SaveData.setLong("gameData", "playTime", 8);
        SaveData.data = new JsonObject();
        Assert.Equal("{}", SaveWorld.Doc);
        // The 9 is never saved, so loading again must drop it and bring back the saved document
        // with its 6.
        SaveData.setLong("gameData", "playTime", 9);
        w.Save.getGameData();
        Assert.Equal(expected, SaveWorld.Doc);
    }

    [Fact]
    public void Readers_parse_damaged_and_odd_texts_safely()
    {
        using var w = Empty();
        // Planted straight into the tree, since the typed writers store text and could not produce
        // the bare number.
        var t = new JsonObject
        {
            ["digitsThenLetters"] = "12ab", ["spaced"] = " 42 ", ["tooBig"] = "99999999999", ["empty"] = "",
            ["one"] = "1", ["FALSE"] = "FALSE", ["True"] = " tRuE ", ["blank"] = "   ", ["word"] = "no",
            ["notFloat"] = "x1.5", ["longText"] = "12e3", ["object"] = new JsonObject(), ["number"] = 5,
        };
        SaveData.data["t"] = t;
        // The whole text has to be a number: "12ab" gives 0, not 12, though spaces around the
        // digits are accepted.
        Assert.Equal(0, SaveData.getInt("t", "digitsThenLetters"));
        Assert.Equal(42, SaveData.getInt("t", "spaced"));
        // 99999999999 is past the int limit of 2147483647 and gives 0 rather than a wrapped
        // number; the same text fits a long.
        Assert.Equal(0, SaveData.getInt("t", "tooBig"));
        Assert.Equal(99999999999L, SaveData.getLong("t", "tooBig"));
        Assert.Equal(0L, SaveData.getLong("t", "longText"));
        Assert.Equal(0, SaveData.getInt("t", "empty"));
        // Empty and blank texts and "false" in capitals read as false, but a word that is no
        // boolean, such as "no", reads as true.
        Assert.True(SaveData.getBool("t", "one"));
        Assert.False(SaveData.getBool("t", "FALSE"));
        Assert.True(SaveData.getBool("t", "True"));
        Assert.False(SaveData.getBool("t", "empty"));
        Assert.False(SaveData.getBool("t", "blank"));
        Assert.True(SaveData.getBool("t", "word"));
        Assert.Equal(0f, SaveData.getFloat("t", "notFloat"));
        Assert.Equal(0d, SaveData.getDouble("t", "notFloat"));
        Assert.Equal("", SaveData.getString("t", "object"));   // an object where a leaf should be reads as missing
        Assert.Equal(5, SaveData.getInt("t", "number"));        // a hand-edited JSON number still reads
    }

    [Fact]
    public void Nested_categories_and_compound_keys_create_their_levels()
    {
        using var w = Empty();
        SaveData.setBool("AchievementData", "complete", "firstRun", true);
        Assert.Equal("{\"AchievementData\":{\"complete\":{\"firstRun\":\"True\"}}}", SaveWorld.Doc);
        Assert.True(SaveData.getBool("AchievementData", "complete", "firstRun"));

        // With a compound key the value comes first and the parts are joined without a separator.
        // "a"+"b"+"c" and "ab"+"c" both name "abc", so different splits reach the same entry.
        SaveData.setInt(3, "c", new[] { "a", "b", "c" });
        SaveData.setString("v", "c", new[] { "x", "1" });
        Assert.Equal("3", (string?)SaveData.data["c"]!["abc"]);
        Assert.Equal(3, SaveData.getInt("c", new[] { "ab", "c" }));
        Assert.Equal("v", SaveData.getString("c", new[] { "x1" }));

        // A vector takes a level of its own under the joined key, with one text per axis. A level
        // that is missing, like p2 below, reads as the zero vector.
        SaveData.setVector3(new Vector3(1.5f, 0, -2), "pos", new[] { "p", "1" });
        Assert.Equal("{\"x\":\"1.5\",\"y\":\"0\",\"z\":\"-2\"}", SaveData.data["pos"]!["p1"]!.ToJsonString());
        Assert.Equal(new Vector3(1.5f, 0, -2), SaveData.getVector3("pos", new[] { "p", "1" }));
        Assert.Equal(Vector3.zero, SaveData.getVector3("pos", new[] { "p", "2" }));

        SaveData.setInt("AchievementData", "complete", "firstRun", 2); // replaced in place
        Assert.Equal(2, SaveData.getInt("AchievementData", "complete", "firstRun"));
        Assert.Single(SaveData.data["AchievementData"]!["complete"]!.AsObject());
    }

    [Fact]
    public void Writers_refuse_a_path_through_a_plain_value_and_readers_give_defaults_there()
    {
        using var w = Empty();
        // Three ways to block a path: the category itself is a leaf, a nested level is a leaf, or
        // a leaf stands where a list belongs.
        SaveData.data["PlayData"] = "oops";
        SaveData.data["A"] = new JsonObject { ["complete"] = "leaf" };
        SaveData.data["L"] = new JsonObject { ["list"] = "leaf" };
        var before = SaveWorld.Doc;

        SaveData.setInt("PlayData", "MaxDistance", 7);
        SaveData.setSecureInt("PlayData", "MaxDistance", 7);
        SaveData.setBool("A", "complete", "k", true);
        SaveData.setVector3(Vector3.one, "PlayData", new[] { "p" });
        SaveData.addArray("PlayData", "list", "x");
        SaveData.addArray("L", "list", "x");
        SaveData.removeArray("L", "list", "leaf");
        SaveData.clearArray("PlayData", "list");
        // Null means the path is blocked. A list that is merely missing is created empty instead,
        // so callers have to tell the two apart.
        Assert.Null(SaveData.getArray("PlayData", "list"));
        Assert.Null(SaveData.getArray("L", "list"));

        // The unchanged text shows that the leaves were not overwritten, and that the secure write
        // added no shadow for the value it could not store.
        Assert.Equal(before, SaveWorld.Doc);
        Assert.Equal(0, SaveData.getInt("PlayData", "MaxDistance"));
        Assert.False(SaveData.getBool("A", "complete", "k"));
    }

    /// <summary>
    /// A secure write touches two places, the value and its shadow under SecureData. If one were
    /// stored without the other, a later read could take the mismatch for an edit, so the
    /// detections must stay at 0.
    /// </summary>
    [Fact]
    public void A_secure_write_refused_on_either_path_leaves_no_half_behind()
    {
        using var w = Empty();
        int detections = 0;
        SaveData.HackingDetactedEvent += () => detections++;

        // the value's category is a plain value
        SaveData.data["PlayData"] = "oops";
        var before = SaveWorld.Doc;
        SaveData.setSecureInt("PlayData", "MaxDistance", 7);
        SaveData.setSecureLong("PlayData", "total", 7);
        Assert.Equal(before, SaveWorld.Doc);
        Assert.Equal(0, SaveData.getSecureInt("PlayData", "MaxDistance"));

        // the shadow's category is a plain value
        SaveData.data["SecureData"] = new JsonObject { ["gold_data"] = "oops" };
        before = SaveWorld.Doc;
        // The gold_data category does not exist yet, so the value alone could have been stored.
        // The blocked shadow must stop that too, and no empty gold_data level may be left.
        SaveData.setSecureLong("gold_data", "gold", 50);
        Assert.Equal(before, SaveWorld.Doc);
        Assert.Equal(0L, SaveData.getSecureLong("gold_data", "gold"));

        // the shadow section itself is a plain value
        SaveData.data["SecureData"] = "oops";
        before = SaveWorld.Doc;
        SaveData.setSecureInt("gameData", "isBan", 1);
        Assert.Equal(before, SaveWorld.Doc);

        Assert.Equal(0, detections);
    }

    [Fact]
    public void Secure_values_keep_a_masked_shadow_and_count_one_detection_per_edit()
    {
        using var w = Empty();
        int detections = 0;
        SaveData.HackingDetactedEvent += () => detections++;

        SaveData.setSecureLong("currency_data", "gold", 500);
        Assert.Equal("500", (string?)SaveData.data["currency_data"]!["gold"]);
        // The shadow is the value XORed with the mask, stored under SecureData by the same
        // category and key. A reader can apply the mask again and compare.
        Assert.Equal((500L ^ (uint)Mask).ToString(), (string?)SaveData.data["SecureData"]!["currency_data"]!["gold"]);
        Assert.Equal(500L, SaveData.getSecureLong("currency_data", "gold"));
        Assert.Equal(0, SaveData.MemoryHackCount);

        SaveData.data["currency_data"]!["gold"] = "999999";
        // The mismatch yields 0, raises the event and leaves the entry at 0 in a state the next
        // read accepts. That is why the second read below adds no detection.
        Assert.Equal(0L, SaveData.getSecureLong("currency_data", "gold"));
        Assert.Equal(1, detections);
        Assert.Equal("0", (string?)SaveData.data["currency_data"]!["gold"]);
        Assert.Equal(0L, SaveData.getSecureLong("currency_data", "gold"));
        Assert.Equal(1, detections);
        Assert.Equal(1, SaveData.MemoryHackCount);
        Assert.False(SaveData.isMemoryHack);

        SaveData.setSecureInt("gameData", "isBan", 1);
        Assert.Equal(1, SaveData.getSecureInt("gameData", "isBan"));
        // This time the shadow is edited and the value left alone; the outcome is the same. It is
        // the second detection, and isMemoryHack, still false at one, is now true.
        SaveData.data["SecureData"]!["gameData"]!["isBan"] = "12345";
        Assert.Equal(0, SaveData.getSecureInt("gameData", "isBan"));
        Assert.Equal(2, detections);
        Assert.Equal(2, SaveData.MemoryHackCount);
        Assert.True(SaveData.isMemoryHack);

        // a long beyond 32 bits keeps its high half in the shadow
        long big = (1L << 40) + 5;
        // The value is 1099511627781. The mask covers the low 32 bits, so bit 40 passes into the
        // shadow unchanged.
        SaveData.setSecureLong("currency_data", "gold", big);
        Assert.Equal((big ^ (uint)Mask).ToString(), (string?)SaveData.data["SecureData"]!["currency_data"]!["gold"]);
        Assert.Equal(big, SaveData.getSecureLong("currency_data", "gold"));

        // no shadow: taken as stored
        SaveData.setInt("c", "plain", 77);
        Assert.Equal(77, SaveData.getSecureInt("c", "plain"));
        Assert.Equal(2, detections);
    }

    [Fact]
    public void A_tampered_counter_counts_once_without_checking_itself_again()
    {
        using var w = Empty();
        int detections = 0;
        SaveData.HackingDetactedEvent += () => detections++;
        SaveData.MemoryHackCount = 5;
        SaveData.data["secure"]!["memoryHack"] = "0";
        // The counter is itself a checked value. Reading it finds the edit, the old 5 is lost, and
        // this detection makes it 1; the next read finds nothing wrong.
        Assert.Equal(1, SaveData.MemoryHackCount);
        Assert.Equal(1, detections);
        Assert.Equal(1, SaveData.MemoryHackCount);
        Assert.Equal(1, detections);
    }

    [Fact]
    public void Lists_append_replace_clear_and_remove_every_equal_element()
    {
        using var w = Empty();
        SaveData.addArray("c", "l", "a");
        SaveData.addArray("c", "l", "b");
        SaveData.addArray("c", "l", "a");
        Assert.Equal("[\"a\",\"b\",\"a\"]", SaveData.getArray("c", "l")!.ToJsonString());
        SaveData.removeArray("c", "l", "a");
        Assert.Equal("[\"b\"]", SaveData.getArray("c", "l")!.ToJsonString());

        var before = SaveWorld.Doc;
        // Removing from a missing list or category must not create it, unlike getArray further
        // down.
        SaveData.removeArray("c", "missing", "a");
        SaveData.removeArray("nothing", "missing", "a");
        Assert.Equal(before, SaveWorld.Doc);

        Assert.Empty(SaveData.getArray("c", "fresh")!);        // a missing list is stored empty
        Assert.Equal("[]", SaveData.data["c"]!["fresh"]!.ToJsonString());

        // A JsonNode can have one parent at a time, so storing the node itself would throw. The
        // copy also keeps the append below out of the source list.
        SaveData.setArray("c", "copy", SaveData.getArray("c", "l")!); // a node from the tree is stored as a copy
        SaveData.addArray("c", "copy", "z");
        Assert.Equal("[\"b\"]", SaveData.getArray("c", "l")!.ToJsonString());
        SaveData.clearArray("c", "copy");
        Assert.Empty(SaveData.getArray("c", "copy")!);
    }

    [Fact]
    public void Stability_counter_increments_from_the_loaded_value()
    {
        using var w = Empty();
        // Planted as text, as a loaded file would hold it: two calls take "4" to "6", so the
        // counter goes on from the stored number and does not restart.
        SaveData.data["saveFile"] = new JsonObject { ["file_stability"] = "4" };
        SaveData.setStability();
        SaveData.setStability();
        Assert.Equal("6", (string?)SaveData.data["saveFile"]!["file_stability"]);
    }
}
