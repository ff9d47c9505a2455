using System.Text.Json;
using TarnuChess.Game.Tests.Services;
using TarnuChess.Platform.Services;

namespace TarnuChess.Game.Tests.Persistence;

[Collection(SerialServicesCollection.Name)]
public sealed class SaveSystemTests : IDisposable
{
    private const string UnreadableLog = "TG Error: " + SaveSystem.UNREADABLE_MESSAGE;

    private static readonly string[] ProfileKeys =
    [
        "eid", "pN", "cAv", "tPVl", "dmD", "udOn", "snV", "msV", "senV", "tnOr", "fsOn", "sLegM", "sLstM",
        "pMvS", "sTb", "sBB", "sCh", "sPT", "bNO", "rmE", "tExO", "ttP", "gPVC", "gWVC", "gPVH", "gWVH",
        "tDr", "tEnP", "tPr", "tCTO", "tCBO", "bSHlp", "kR", "lsD", "cSlt", "slts",
    ];

    private static readonly string[] SlotKeys = ["e", "FN", "mvL", "gM", "mdT", "dmD", "p1W", "cC", "cPW", "cPB", "pMC", "d"];

    private readonly TempFolder temp = new();
    private readonly DataFolder folder;
    private readonly LogCapture log = new();

    public SaveSystemTests()
    {
        folder = new DataFolder(temp.Path);
    }

    public void Dispose()
    {
        log.Dispose();
        temp.Dispose();
    }

    private SaveSystem NewSystem(int seed = 7) => new(folder, new RandomSource(seed));

    private static void AssertIsPlayerId(string id)
    {
        Assert.Equal(SaveSystem.ID_LENGTH, id.Length);
        Assert.All(id, c => Assert.Contains(c, SaveSystem.ID_CHARS));
    }

    private JsonElement WrittenProfile()
    {
        using var doc = JsonDocument.Parse(folder.ReadAllText(SaveSystem.SAVE_FILE));
        return doc.RootElement.Clone();
    }

    private static SaveBlockNew FullyPopulated()
    {
        var d = new SaveBlockNew
        {
            eid = "ZZZZZZZZZ9", pN = ["Añna", "Bo \"B\""], cAv = [4, 2], tPVl = 1, dmD = DMG_MUSKL.CHAR, udOn = false,
            snV = 0f, msV = 0.3f, senV = 2.5f, tnOr = true, fsOn = false, sLegM = false, sLstM = false, pMvS = 1.5f,
            sTb = 2, sBB = 0, sCh = 4, sPT = 2, bNO = false, rmE = false, tExO = false, ttP = 86_400, gPVC = 30,
            gWVC = 12, gPVH = 9, gWVH = 4, tDr = 3, tEnP = 2, tPr = 5, tCTO = 41, tCBO = 37, bSHlp = false, kR = true,
            lsD = [1, 0, 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1], cSlt = 2,
        };
        for (int i = 0; i < 3; i++)
        {
            d.slts.Add(new MoneSlt
            {
                e = true, FN = i == 1 ? "8/8/8/4k3/8/8/4P3/4K3 w - - 0 1" : "", mvL = "e2e4 e7e5 g1f3 b8c6 " + i,
                gM = MainScript.GAME_MODE.TUTORIAL, mdT = MainScript.MODE_TYPE.VS_HUMAN, dmD = DMG_MUSKL.TEEN,
                p1W = false, cC = [i, 2], cPW = ["p", "N"], cPB = ["Q"], pMC = "0102", d = DateTimeService.Encode(new DateTime(2024, 3, 5 + i, 21, 7, 0, DateTimeKind.Local)),
            });
        }

        return d;
    }

    [Fact]
    public void First_start_writes_a_profile_with_the_defaults_and_a_new_id()
    {
        var d = NewSystem().Load();

        AssertIsPlayerId(d.eid);
        var written = WrittenProfile();
        Assert.Equal(d.eid, written.GetProperty("eid").GetString());
        var expected = JsonDocument.Parse("""
            {"pN":["",""],"cAv":[1,8],"tPVl":4,"dmD":0,"udOn":true,"snV":1.0,"msV":0.75,"senV":1.0,"tnOr":false,
             "fsOn":true,"sLegM":true,"sLstM":true,"pMvS":4.0,"sTb":1,"sBB":3,"sCh":1,"sPT":0,"bNO":true,"rmE":true,
             "tExO":true,"ttP":0,"gPVC":0,"gWVC":0,"gPVH":0,"gWVH":0,"tDr":0,"tEnP":0,"tPr":0,"tCTO":0,"tCBO":0,
             "bSHlp":true,"kR":false,"lsD":[0,0],"cSlt":0,"slts":[]}
            """).RootElement;
        foreach (var property in expected.EnumerateObject())
        {
            Assert.True(JsonElement.DeepEquals(property.Value, written.GetProperty(property.Name)), property.Name + " = " + written.GetProperty(property.Name));
        }
    }

    [Fact]
    public void The_written_keys_are_the_field_names_in_their_order_for_profile_and_slot()
    {
        NewSystem().Save(FullyPopulated());

        var written = WrittenProfile();
        Assert.Equal(ProfileKeys, written.EnumerateObject().Select(p => p.Name));
        Assert.All(written.GetProperty("slts").EnumerateArray(), slot => Assert.Equal(SlotKeys, slot.EnumerateObject().Select(p => p.Name)));
        Assert.Equal(3, written.GetProperty("dmD").GetInt32());
        Assert.Equal(2, written.GetProperty("slts")[0].GetProperty("gM").GetInt32());
    }

    [Fact]
    public void A_fully_populated_profile_comes_back_unchanged_through_the_file()
    {
        var original = FullyPopulated();
        NewSystem().Save(original);

        var back = NewSystem().Load();

        Assert.Equal(JsonRecord.Write(original), JsonRecord.Write(back));
        Assert.Equal("ZZZZZZZZZ9", back.eid);
        Assert.Equal(0.3f, back.msV);
        Assert.Equal(3, back.slts.Count);
        Assert.Equal("8/8/8/4k3/8/8/4P3/4K3 w - - 0 1", back.slts[1].FN);
        Assert.Equal(new DateTime(2024, 3, 7, 21, 7, 0), DateTimeService.Decode(back.slts[2].d));
        Assert.Equal(MainScript.MODE_TYPE.VS_HUMAN, back.slts[0].mdT);
    }

    [Theory]
    [InlineData("""{"eid":""}""")]
    [InlineData("""{}""")]
    [InlineData("""{"eid":"","pN":["Solo"]}""")]
    public void A_profile_without_an_id_gets_one_and_keeps_defaults_elsewhere(string json)
    {
        folder.WriteAllText(SaveSystem.SAVE_FILE, json);

        var d = NewSystem().Load();

        AssertIsPlayerId(d.eid);
        Assert.Equal(2, d.pN.Length);
        var expected = new SaveBlockNew { eid = d.eid, pN = d.pN };
        Assert.Equal(JsonRecord.Write(expected), JsonRecord.Write(d));
    }

    [Fact]
    public void Ids_use_only_the_32_characters_and_all_of_them()
    {
        var system = NewSystem(99);
        var seen = new HashSet<char>();
        for (int i = 0; i < 300; i++)
        {
            string id = system.NewPlayerId();
            AssertIsPlayerId(id);
            Assert.DoesNotContain('0', id);
            Assert.DoesNotContain('I', id);
            Assert.DoesNotContain('J', id);
            Assert.DoesNotContain('O', id);
            seen.UnionWith(id);
        }

        Assert.Equal(SaveSystem.ID_CHARS.Length, seen.Count);
    }

    [Theory]
    [InlineData(true, 1.0f, "OLDID12345")]
    [InlineData(false, 0.0f, "")]
    public void A_legacy_file_is_migrated_once_and_removed(bool soundEnabled, float expectedSnV, string oldId)
    {
        var old = new SaveBlockOld
        {
            tgPlayerID = oldId, playerNames = ["Ann", "Bo"], chosenAvatar = [3, 5], toPromoteVal = 0, aiDifficulty = DMG_MUSKL.DO,
            undoOptionOn = false, soundEnabled = soundEnabled, musicVolVal = 0.2f, sensitivityValue = 1.7f, turnOrientationOn = true,
            fullscreenOn = false, showLegalMoves = false, showLastMove = false, pieceMoveSpeed = 2f, selectedTable = 3,
            selectedBoardBorder = 1, selectedCheckers = 2, selectedPieceType = 1, boardNumberingOn = false, roomEnabled = false,
            tableExtrasOn = false, timePlayed = 999, gamesPlayedVsCPU = 20, gamesWonVsCPU = 11, gamesPlayedVsHuman = 6,
            gamesWonVsHuman = 2, tDraws = 4, tEnPassant = 1, tPromotion = 3, tCheckToOpponent = 17, tCheckByOpponent = 15,
            bShowHelp = false,
        };
        folder.WriteAllText(SaveSystem.OLD_SAVE_FILE, JsonRecord.Write(old));

        var d = NewSystem().Load();

        Assert.False(folder.Exists(SaveSystem.OLD_SAVE_FILE));
        if (oldId.Length > 0) Assert.Equal(oldId, d.eid);
        else AssertIsPlayerId(d.eid);
        Assert.Equal(expectedSnV, d.snV);
        Assert.Equal(["Ann", "Bo"], d.pN);
        Assert.Equal([3, 5], d.cAv);
        Assert.Equal((0, DMG_MUSKL.DO, false, 0.2f, 1.7f, true, false), (d.tPVl, d.dmD, d.udOn, d.msV, d.senV, d.tnOr, d.fsOn));
        Assert.Equal((false, false, 2f, 3, 1, 2, 1), (d.sLegM, d.sLstM, d.pMvS, d.sTb, d.sBB, d.sCh, d.sPT));
        Assert.Equal((false, false, false, false), (d.bNO, d.rmE, d.tExO, d.bSHlp));
        Assert.Equal([999, 20, 11, 6, 2, 4, 1, 3, 17, 15], [d.ttP, d.gPVC, d.gWVC, d.gPVH, d.gWVH, d.tDr, d.tEnP, d.tPr, d.tCTO, d.tCBO]);
        Assert.False(d.kR);
        Assert.Equal([0, 0], d.lsD);
        Assert.Equal(0, d.cSlt);
        Assert.Empty(d.slts);
    }

    [Fact]
    public void A_profile_that_is_not_json_is_logged_kept_aside_and_replaced()
    {
        const string damaged = "{\"eid\":\"KEEPME1234\",\"gWVC\":12,\u0000 truncated";
        folder.WriteAllText(SaveSystem.DAMAGED_SAVE_FILE, "an older damaged copy");
        folder.WriteAllText(SaveSystem.SAVE_FILE, damaged);

        var d = NewSystem().Load();

        Assert.True(log.Has(LogLevel.Error, UnreadableLog));
        AssertIsPlayerId(d.eid);
        Assert.Equal(0, d.gWVC);
        Assert.Equal(d.eid, WrittenProfile().GetProperty("eid").GetString());
        Assert.Equal(damaged, folder.ReadAllText(SaveSystem.DAMAGED_SAVE_FILE));
    }

    [Fact]
    public void An_empty_profile_is_replaced_without_a_message()
    {
        folder.WriteAllText(SaveSystem.SAVE_FILE, "");

        var d = NewSystem().Load();

        AssertIsPlayerId(d.eid);
        Assert.Equal(d.eid, WrittenProfile().GetProperty("eid").GetString());
        Assert.DoesNotContain(log.Entries, e => e.Message == UnreadableLog);
        Assert.False(folder.Exists(SaveSystem.DAMAGED_SAVE_FILE));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("garbage", true)]
    [InlineData("[1,2,3]", true)]
    public void A_leftover_legacy_file_that_says_nothing_does_not_wipe_the_profile(string legacy, bool logged)
    {
        var profile = FullyPopulated();
        NewSystem().Save(profile);
        folder.WriteAllText(SaveSystem.OLD_SAVE_FILE, legacy);

        var d = NewSystem().Load();

        Assert.Equal(JsonRecord.Write(profile), JsonRecord.Write(d));
        Assert.Equal(JsonRecord.Write(profile), folder.ReadAllText(SaveSystem.SAVE_FILE));
        Assert.False(folder.Exists(SaveSystem.OLD_SAVE_FILE));
        Assert.Equal(logged, log.Entries.Any(e => e.Level == LogLevel.Error && e.Message == UnreadableLog));
    }

    [Fact]
    public void A_save_that_fails_half_way_is_logged_and_leaves_the_previous_profile_readable()
    {
        var disk = new FailingFileSystem();
        var failing = new SaveSystem(new DataFolder(temp.Path, disk), new RandomSource(1));
        var before = FullyPopulated();
        failing.Save(before);

        var after = FullyPopulated();
        after.gWVC = 13;
        after.slts[0].mvL = new string('x', 10_000);
        disk.Fails = FailingFileSystem.Failure.HalfWayThroughWrite;
        failing.Save(after);

        Assert.True(log.HasStartingWith(LogLevel.Error, "TG Error: " + SaveSystem.WRITE_ERROR_PREFIX + "No space left on device"));
        Assert.Equal(13, after.gWVC);
        var loaded = NewSystem().Load();
        Assert.Equal(JsonRecord.Write(before), JsonRecord.Write(loaded));
        Assert.DoesNotContain(log.Entries, e => e.Message == UnreadableLog);

        disk.Fails = FailingFileSystem.Failure.None;
        failing.Save(after); // the next save tries again
        Assert.Equal(13, NewSystem().Load().gWVC);
    }
}

public sealed class PrefArraysTests
{
    [Fact]
    public void Legacy_int_and_string_arrays_read_from_their_joined_text()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetString("capturedCountArray", "3|1");
        prefs.SetString("capturedPiecesWhiteArray", "p\nN\nQ");

        Assert.Equal([3, 1], PrefArrays.GetIntArray(prefs, "capturedCountArray", 2));
        Assert.Equal(["p", "N", "Q", "", ""], PrefArrays.GetStringArray(prefs, "capturedPiecesWhiteArray", 5));
        Assert.Equal(["p", "N", "Q"], PrefArrays.GetStringArray(prefs, "capturedPiecesWhiteArray", 2));
    }

    [Theory]
    [InlineData(null, 2, 0, new[] { 0, 0 })]
    [InlineData(null, 3, 7, new[] { 7, 7, 7 })]
    [InlineData("", 2, 0, new[] { 0, 0 })]
    [InlineData("5", 2, 0, new[] { 5, 0 })]
    [InlineData("1|x|-4", 2, 9, new[] { 1, 9, -4 })]
    public void Missing_or_short_int_arrays_are_filled_with_the_default(string? stored, int length, int fill, int[] expected)
    {
        var prefs = PreferenceStore.InMemory();
        if (stored is not null) prefs.SetString("k", stored);

        Assert.Equal(expected, PrefArrays.GetIntArray(prefs, "k", length, fill));
    }

    [Fact]
    public void Arrays_written_are_read_back()
    {
        var prefs = PreferenceStore.InMemory();
        PrefArrays.SetIntArray(prefs, "n", [12, -3, 0]);
        PrefArrays.SetStringArray(prefs, "s", ["a b", "", "c|d"]);

        Assert.Equal("12|-3|0", prefs.GetString("n"));
        Assert.Equal([12, -3, 0], PrefArrays.GetIntArray(prefs, "n", 3));
        Assert.Equal(["a b", "", "c|d"], PrefArrays.GetStringArray(prefs, "s", 3));
        Assert.Equal(["", ""], PrefArrays.GetStringArray(prefs, "missing", 2));
    }
}
