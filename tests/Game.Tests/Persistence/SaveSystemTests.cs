/*
 * Checks how SaveSystem loads, mends, migrates and saves the player's profile, using real files in
 * a temporary folder. A typical test puts a text or a filled-in profile on disk, loads it with a
 * newly made SaveSystem so that nothing is carried over in memory, then looks at three things: the
 * profile returned, the captured log and the copies set aside. Files that are set aside must hold
 * the text exactly as it was before loading, so tests keep or read that text before they call
 * Load. A second, smaller class checks the arrays that preferences store as joined text.
 */
using System.Text.Json;
using TarnuChess.Game.Tests.Services;
using TarnuChess.Platform.Services;

namespace TarnuChess.Game.Tests.Persistence;

public sealed class SaveSystemTests : IDisposable
{
    /// <summary>
    /// The whole logged line, prefix included, because tests compare it for equality.
    /// </summary>
    private const string UnreadableLog = "TG Error: " + SaveSystem.UNREADABLE_MESSAGE;

    /// <summary>
    /// Compared as a sequence, so both the names and their order count. A field added to the
    /// profile, moved or renamed needs the same change here.
    /// </summary>
    private static readonly string[] ProfileKeys =
    [
        "eid", "pN", "cAv", "tPVl", "dmD", "udOn", "snV", "msV", "senV", "tnOr", "fsOn", "sLegM", "sLstM",
        "pMvS", "sTb", "sBB", "sCh", "sPT", "bNO", "rmE", "tExO", "ttP", "gPVC", "gWVC", "gPVH", "gWVH",
        "tDr", "tEnP", "tPr", "tCTO", "tCBO", "bSHlp", "kR", "lsD", "cSlt", "slts",
    ];

    private static readonly string[] SlotKeys = ["e", "FN", "mvL", "gM", "mdT", "dmD", "p1W", "cC", "cPW", "cPB", "pMC", "d"];

    private readonly TempFolder temp = new();
    /// <summary>
    /// Set in the constructor because a field initializer cannot use another instance field, here
    /// the path of temp.
    /// </summary>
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

    /// <summary>
    /// A new system over the same folder, so that a Load after a Save has to come from the file.
    /// The fixed seed makes generated ids repeatable between runs.
    /// </summary>
    private SaveSystem NewSystem(int seed = 7) => new(folder, new RandomSource(seed));

    /// <summary>
    /// Checks the form of an id, not its value: the right length, and characters from the permitted
    /// set only.
    /// </summary>
    private static void AssertIsPlayerId(string id)
    {
        Assert.Equal(SaveSystem.ID_LENGTH, id.Length);
        Assert.All(id, c => Assert.Contains(c, SaveSystem.ID_CHARS));
    }

    /// <summary>
    /// The texts of the copies set aside under one label, sorted by file name. Tests compare the
    /// whole list, so an unexpected extra copy fails them too.
    /// </summary>
    private string[] Aside(string label) =>
        [.. Directory.GetFiles(temp.Path, SaveSystem.SAVE_FILE + "." + label + "-*").Order(StringComparer.Ordinal).Select(File.ReadAllText)];

    private JsonElement WrittenProfile()
    {
        using var doc = JsonDocument.Parse(folder.ReadAllText(SaveSystem.SAVE_FILE));
        // The element belongs to the document, which is disposed on return; without the clone,
        // reading it afterwards would throw.
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// Each profile field is set to something other than its default, so one lost on the way to the
    /// file or back shows up as a difference. The values also have to pass the checks made on
    /// loading: indexes in range, games that replay, and captures that agree with the moves.
    /// Otherwise the profile would be mended and the tests that expect it unchanged would fail.
    /// </summary>
    private static SaveBlockNew FullyPopulated()
    {
        var d = new SaveBlockNew
        {
            eid = "ZZZZZZZZZ9",
            pN = ["Añna", "Bo \"B\""],
            cAv = [4, 2],
            tPVl = 1,
            dmD = DMG_MUSKL.CHAR,
            udOn = false,
            snV = 0f,
            msV = 0.3f,
            senV = 2.5f,
            tnOr = true,
            fsOn = false,
            sLegM = false,
            sLstM = false,
            pMvS = 2.5f,
            sTb = 0,
            sBB = 0,
            sCh = 2,
            sPT = 2,
            bNO = false,
            rmE = false,
            tExO = false,
            ttP = 86_400,
            gPVC = 30,
            gWVC = 12,
            gPVH = 9,
            gWVH = 4,
            tDr = 3,
            tEnP = 2,
            tPr = 5,
            tCTO = 41,
            tCBO = 37,
            bSHlp = false,
            kR = true,
            lsD = [1, 0, 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1],
            cSlt = 2,
        };
        // Three games that replay: an opening, a king and pawn ending from a position, and a capture.
        string[] moves = ["e2e4e7e5g1f3b8c6", "e2e4e5d4", "e2e4d7d5e4d5d8d5"];
        // What each has taken, as its moves say: nothing; two white pieces and a black one gone before its own start;
        // a pawn of each colour.
        (int[] Counts, string[] White, string[] Black, string Record)[] taken =
            [([0, 0], [], [], "0000"), ([2, 1], ["p", "N"], ["Q"], "00"), ([1, 1], ["p"], ["p"], "0011")];
        // The index ties together the moves, the pieces taken and the date: slot 0 is dated 5
        // March 2024 and slot 2 is dated 7 March. Only slot 1 starts from a position of its own,
        // which is why it may have pieces taken that its moves do not explain.
        for (int i = 0; i < 3; i++)
        {
            d.slts.Add(new MoneSlt
            {
                e = true,
                FN = i == 1 ? "8/8/8/4k3/8/8/4P3/4K3 w - - 0 1" : "",
                mvL = moves[i],
                gM = MainScript.GAME_MODE.TUTORIAL,
                mdT = MainScript.MODE_TYPE.VS_HUMAN,
                dmD = DMG_MUSKL.TEEN,
                p1W = false,
                cC = taken[i].Counts,
                cPW = [.. taken[i].White],
                cPB = [.. taken[i].Black],
                pMC = taken[i].Record,
                d = DateTimeService.Encode(new DateTime(2024, 3, 5 + i, 21, 7, 0, DateTimeKind.Local)),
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
        // The same id in memory and in the file shows that Load itself saved the new profile;
        // otherwise the next start would make another id.
        Assert.Equal(d.eid, written.GetProperty("eid").GetString());
        var expected = JsonDocument.Parse("""
            {"pN":["",""],"cAv":[1,8],"tPVl":4,"dmD":0,"udOn":true,"snV":1.0,"msV":0.75,"senV":1.0,"tnOr":false,
             "fsOn":true,"sLegM":true,"sLstM":true,"pMvS":4.0,"sTb":1,"sBB":3,"sCh":1,"sPT":0,"bNO":true,"rmE":true,
             "tExO":true,"ttP":0,"gPVC":0,"gWVC":0,"gPVH":0,"gWVH":0,"tDr":0,"tEnP":0,"tPr":0,"tCTO":0,"tCBO":0,
             "bSHlp":true,"kR":false,"lsD":[0,0],"cSlt":0,"slts":[]}
            """).RootElement;
        // Goes through the expected members only, so the id, which is checked above, is left out
        // of the comparison.
        foreach (var property in expected.EnumerateObject())
        {
            // Numbers are compared by value, so 1.0 here matches a 1 in the file.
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
        // Enums are stored as numbers: CHAR as 3 and, in the next check, TUTORIAL as 2. Reordering
        // their members would change what existing files mean.
        Assert.Equal(3, written.GetProperty("dmD").GetInt32());
        Assert.Equal(2, written.GetProperty("slts")[0].GetProperty("gM").GetInt32());
    }

    [Fact]
    public void A_fully_populated_profile_comes_back_unchanged_through_the_file()
    {
        var original = FullyPopulated();
        NewSystem().Save(original);

        var back = NewSystem().Load();

        // Comparing the written texts covers all written fields at once, but a field the writer
        // left out would be missing from both sides. The checks on single fields below do not
        // depend on that.
        Assert.Equal(JsonRecord.Write(original), JsonRecord.Write(back));
        Assert.Equal("ZZZZZZZZZ9", back.eid);
        // 0.3 has no exact binary form, so this holds only if the text carries enough digits to
        // give back the same float.
        Assert.Equal(0.3f, back.msV);
        Assert.Equal(3, back.slts.Count);
        Assert.Equal("8/8/8/4k3/8/8/4P3/4K3 w - - 0 1", back.slts[1].FN);
        Assert.Equal(new DateTime(2024, 3, 7, 21, 7, 0), DateTimeService.Decode(back.slts[2].d));
        Assert.Equal(MainScript.MODE_TYPE.VS_HUMAN, back.slts[0].mdT);
        // A good profile is taken as it is: nothing logged, nothing kept aside.
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Empty(Directory.GetFiles(temp.Path, "*.bad-*"));
    }

    public static TheoryData<string, string, string, Func<SaveBlockNew, object>, object> DamagedFields => new()
    {
        // what is wrong, the key, its value in the file, the field read back, what it must be
        { "a number as text", "gWVC", "\"7\"", d => d.gWVC, 0 },
        { "beyond an integer", "gWVC", "1e20", d => d.gWVC, 0 },
        { "a fraction for an integer", "ttP", "2.5", d => d.ttP, 0 },
        { "a text for the names", "pN", "\"Mira\"", d => string.Join("|", d.pN), "|" },
        { "one name that is a number", "pN", "[\"Mira\",7]", d => string.Join("|", d.pN), "Mira|" },
        { "a lone surrogate in a name", "pN", "[\"Mi\\ud800ra\",\"Bo\"]", d => string.Join("|", d.pN), "|Bo" },
        { "a lone surrogate in the id", "eid", "\"\\udfffABCDEFGH\"", d => d.eid.Length, SaveSystem.ID_LENGTH },
        { "a float beyond a float", "msV", "1e39", d => d.msV, 0.75f },
        { "a move time no piece would ever finish", "pMvS", "1e30", d => d.pMvS, MainScript.MOVE_TIME_LONGEST },
        { "a move time below none", "pMvS", "-3", d => d.pMvS, MainScript.MOVE_TIME_SHORTEST },
        { "a music volume past full", "msV", "40", d => d.msV, MainScript.MUSIC_VOLUME_MAX },
        { "a drag sensitivity that freezes the camera", "senV", "1e30", d => d.senV, MainScript.SENSITIVITY_MAX },
        { "a drag sensitivity that turns the camera backwards", "senV", "-50", d => d.senV, MainScript.SENSITIVITY_MIN },
        { "games won below none", "gWVC", "-5", d => d.gWVC, 0 },
        { "time played below none", "ttP", "-7260", d => d.ttP, 0 },
        { "checks received below none", "tCBO", "-2147483648", d => d.tCBO, 0 },
        { "a flag as a number", "udOn", "0", d => d.udOn, true },
        { "a slot that is no record", "slts", "[5,{\"e\":true,\"mvL\":\"e2e4e7e5\"}]", d => d.slts.Count(x => x.e), 1 },
        { "a difficulty past the hardest", "dmD", "7", d => d.dmD, DMG_MUSKL.PAANCH },
        { "a difficulty below the easiest", "dmD", "-1", d => d.dmD, DMG_MUSKL.EK },
        { "a table that is not there", "sTb", "99", d => d.sTb, 0 },
        { "a border below the first", "sBB", "-1", d => d.sBB, 0 },
        { "a promotion choice past asking", "tPVl", "12", d => d.tPVl, MainScript.PROMOTE_ASK },
        { "a slot past the three", "cSlt", "9", d => d.cSlt, MainScript.T_SV_SLTS - 1 },
        { "an avatar past the pictures", "cAv", "[40,2]", d => string.Join("|", d.cAv), "0|2" },
        { "a slot's difficulty past the hardest", "slts", "[{\"e\":true,\"dmD\":7}]", d => d.slts[0].dmD, DMG_MUSKL.PAANCH },
        { "a name that would cover the board", "pN", "[\"" + new string('W', 100_000) + "\",\"Bo\"]", d => d.pN[0], new string('W', MainScript.PLAYER_NAME_MAX_LENGTH) },
        { "a letter the font does not draw in a name", "pN", "[\"Zo\u00eb \ud83d\ude00 \u00c5ngstr\u00f6m\",\"Bo\"]", d => d.pN[0], "Zo\u00eb \u00c5ngstr\u00f6m" },
        { "markup in a name", "pN", "[\"<size=300>Al</size>\",\"Bo\"]", d => d.pN[0], "size=300Al/s" },
        { "a zero-width space and a bell in a name", "pN", "[\"Al\u200bi\\u0007ce\",\"Bo\"]", d => d.pN[0], "Alice" },
        { "line breaks, tabs and runs of spaces in a name", "pN", "[\" \\tAnn\\n\\n  Lee \",\"Bo\"]", d => d.pN[0], "Ann Lee" },
        { "a name of nothing the font draws", "pN", "[\"Mira\",\"\u2605\u2605\"]", d => string.Join("|", d.pN), "Mira|" },
        { "a long name of letters past ASCII", "pN", "[\"" + new string('\u00c5', 30) + "\",\"Bo\"]", d => d.pN[0], new string('\u00c5', MainScript.PLAYER_NAME_MAX_LENGTH) },
        { "a name cut after a space", "pN", "[\"Abcdefghijk lmn\",\"Bo\"]", d => d.pN[0], "Abcdefghijk" },
    };

    [Theory]
    [MemberData(nameof(DamagedFields))]
    public void A_field_that_cannot_be_used_as_it_stands_is_mended_alone_and_the_original_kept(string what, string key, string value, Func<SaveBlockNew, object> read, object expected)
    {
        // Healthy neighbours of the damaged field. No row damages gPVC, tDr or kR, so these can be
        // checked in each case; the id can be the damaged field itself.
        var fields = new Dictionary<string, string> { ["eid"] = "\"KEEPME1234\"", ["gPVC"] = "13", ["tDr"] = "4", ["kR"] = "true" };
        fields[key] = value;
        // Joined by hand because a JSON writer would refuse or correct some of the values. With
        // gWVC as text the file ends in "kR":true,"gWVC":"7"}.
        string original = "{" + string.Join(",", fields.Select(f => "\"" + f.Key + "\":" + f.Value)) + "}";
        folder.WriteAllText(SaveSystem.SAVE_FILE, original);

        var d = NewSystem().Load();

        // Calls Equals on the boxed expected value, so both type and value have to match, and
        // names the damage when they do not.
        Assert.True(expected.Equals(read(d)), what + ": read " + read(d));
        // The rest of the profile is kept, and so is the file as it was, for a look by hand.
        if (key != "eid") Assert.Equal("KEEPME1234", d.eid);
        Assert.Equal((13, 4, true), (d.gPVC, d.tDr, d.kR));
        // One bad field must be reported as a repair. The message for an unreadable file belongs
        // to text from which nothing could be taken.
        Assert.DoesNotContain(log.Entries, e => e.Message == UnreadableLog);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("TG Error: " + SaveSystem.REPAIRED_PREFIX, StringComparison.Ordinal));
        Assert.Equal([original], Aside(SaveSystem.DAMAGED_LABEL));
    }

    /// <summary>
    /// A move is four characters, with an optional marker in brackets after it. "e2e4e7e5g1f" is
    /// two moves and three characters left over, and X is not a marker the replay accepts. "e2e4"
    /// alone is legal, but is refused because the game would resume with black to move.
    /// </summary>
    [Theory]
    // start position, moves, why the game cannot be continued
    [InlineData("xyzzy", "", "start position")]
    [InlineData("", "e2e5", "not legal")]
    [InlineData("", "e2e4e7e5e1e3", "not legal")]
    [InlineData("", "e7e5e2e4", "not legal")]
    [InlineData("", "e2e4", "black to move")]
    [InlineData("", "e2e4e7e5g1f", "part-way")]
    [InlineData("", "e2e4[X]e7e5", "marker")]
    [InlineData("", "z9e4e7e5", "not legal")]
    public void A_saved_game_that_does_not_replay_is_dropped_and_the_other_slots_kept(string fen, string moves, string reason)
    {
        var profile = FullyPopulated();
        profile.slts[1] = new MoneSlt { e = true, FN = fen, mvL = moves, d = 1 };
        NewSystem().Save(profile);

        var d = NewSystem().Load();

        Assert.False(d.slts[1].e);
        // The dropped slot stays in the list as a blank record. Removing it would shift the third
        // game into the second place.
        Assert.Equal(JsonRecord.Write(new MoneSlt()), JsonRecord.Write(d.slts[1]));
        Assert.True(d.slts[0].e && d.slts[2].e);
        // The log counts slots from 1, so index 1 is reported as slot 2.
        Assert.Contains(log.Entries, e => e.Message.Contains("slot 2 dropped", StringComparison.Ordinal) && e.Message.Contains(reason, StringComparison.Ordinal));
        Assert.Single(Aside(SaveSystem.DAMAGED_LABEL));
    }

    /// <summary>
    /// The rows have no moves, so only the position can be at fault. In the row with the white rook
    /// on e1, the e-file is open up to the black king on e8, so black stands in check although it
    /// is white's turn. In the last row the square e6 is given for en passant, but there is no
    /// black pawn on e5.
    /// </summary>
    [Theory]
    // a start position no game reaches, why (as the log says it)
    [InlineData("8/8/8/8/8/8/8/8 w - - 0 1", "white has no king")]
    [InlineData("8/8/8/8/8/8/8/4K3 w - - 0 1", "black has no king")]
    [InlineData("rnbq1bnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQ - 0 1", "black has no king")]
    [InlineData("4k3/8/8/8/8/8/8/4K3 w K - 0 1", "no rook")]
    [InlineData("r4k2/8/8/8/8/8/8/4K3 w q - 0 1", "whose king has left")]
    [InlineData("4k3/8/8/8/8/8/8/4R1K1 w - - 0 1", "black is in check with white to move")]
    [InlineData("4k3/8/8/3P4/8/8/8/4K3 w - e6 0 1", "has no pawn that has just stepped over it")]
    public void A_saved_game_from_a_position_no_game_reaches_is_dropped_logged_and_kept_aside(string fen, string reason)
    {
        var profile = FullyPopulated();
        profile.slts[1] = new MoneSlt { e = true, FN = fen, d = 1 };
        NewSystem().Save(profile);
        // Read before Load, which replaces the file with the mended profile.
        string original = folder.ReadAllText(SaveSystem.SAVE_FILE);

        var d = NewSystem().Load();

        Assert.False(d.slts[1].e);
        Assert.True(d.slts[0].e && d.slts[2].e);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("slot 2 dropped", StringComparison.Ordinal)
            && e.Message.Contains(reason, StringComparison.Ordinal));
        Assert.Equal([original], Aside(SaveSystem.DAMAGED_LABEL));
    }

    /// <summary>
    /// Counts are white pieces taken, then black. The record has one digit per move: 0 for no
    /// capture, 1 for a capture, 2 for en passant. In "e2e4a7a6e4e5d7d5e5d6a6a5" the fifth move
    /// takes en passant, giving "000020" and one black pawn. With "N|Q|R" stored for a position
    /// whose only move to capture takes a pawn, the last entry becomes that pawn and the earlier
    /// two stay. With eight black pawns still on the board, the two listed as taken are impossible,
    /// so nine pieces become seven.
    /// </summary>
    [Theory]
    // start position, moves, then as stored and as read back: the counts, the white and the black pieces taken, what each move took
    // A queen beside the board for the pawn white took: two undos would put a second black queen on the board.
    [InlineData("", "e2e4d7d5e4d5d8d5", "1,1", "p", "Q", "0011", "1,1", "p", "p", "0011")]
    [InlineData("", "e2e4e7e5", "0,0", "", "", "11", "0,0", "", "", "00")]
    [InlineData("", "e2e4e7e5", "0,0", "", "", "0000", "0,0", "", "", "00")]
    [InlineData("", "e2e4d7d5e4d5d8d5", "3,0", "p", "p", "0011", "1,1", "p", "p", "0011")]
    [InlineData("", "e2e4e7e5", "0,2", "", "Q|R", "00", "0,0", "", "", "00")]
    [InlineData("", "e2e4a7a6e4e5d7d5e5d6a6a5", "0,0", "", "", "000000", "0,1", "", "p", "000020")]
    [InlineData("2r1k3/1P6/8/8/8/8/8/4K3 w - - 0 1", "b7c8[Q]e8f7", "0,0", "", "", "00", "0,1", "", "R", "10")]
    // From a position of its own, pieces may have stood beside the board before the first move: those stay, kings and
    // letters that are no piece aside.
    [InlineData("4k3/8/8/3p4/4P3/8/8/4K3 w - - 0 1", "e4d5e8d7", "0,3", "", "N|Q|R", "01", "0,3", "", "N|Q|p", "10")]
    [InlineData("4k3/8/8/3p4/4P3/8/8/4K3 w - - 0 1", "", "0,3", "", "K|X|Q", "", "0,1", "", "Q", "")]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1", "", "2,0", "Q|R", "", "", "0,0", "", "", "")]
    [InlineData("4k3/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w - - 0 1", "", "0,9", "", "Q|R|R|B|B|N|N|p|p", "", "0,7", "", "Q|R|R|B|B|N|N", "")]
    // What agrees with the moves comes back as it was, a record shorter than the moves (undo stops where it ends) too.
    [InlineData("", "e2e4d7d5e4d5d8d5", "1,1", "p", "p", "11", "1,1", "p", "p", "11")]
    [InlineData("4k3/8/8/3p4/4P3/8/8/4K3 w - - 0 1", "e4d5e8d7", "0,3", "", "N|Q|p", "10", "0,3", "", "N|Q|p", "10")]
    public void The_pieces_a_saved_game_has_taken_are_read_as_its_moves_took_them(string fen, string moves,
        string counts, string white, string black, string record, string countsBack, string whiteBack, string blackBack, string recordBack)
    {
        // Splitting an empty text would give a list with one empty entry, not an empty list.
        static List<string> Pieces(string list) => list.Length == 0 ? [] : [.. list.Split('|')];
        var profile = FullyPopulated();
        profile.slts[1] = new MoneSlt
        {
            e = true,
            FN = fen,
            mvL = moves,
            cC = [.. counts.Split(',').Select(int.Parse)],
            cPW = Pieces(white),
            cPB = Pieces(black),
            pMC = record,
            d = 1,
        };
        NewSystem().Save(profile);
        // Taken between Save and Load, so it holds the captures as the test stored them, before
        // they are rebuilt.
        string original = folder.ReadAllText(SaveSystem.SAVE_FILE);

        var slot = NewSystem().Load().slts[1];

        Assert.True(slot.e);
        Assert.Equal((countsBack, whiteBack, blackBack, recordBack), (string.Join(",", slot.cC), string.Join("|", slot.cPW), string.Join("|", slot.cPB), slot.pMC));
        // Rows whose stored and expected values are the same must load without a log entry and
        // without a copy set aside; the others need both. A new row therefore needs no flag of its
        // own.
        bool mended = (counts, white, black, record) != (countsBack, whiteBack, blackBack, recordBack);
        Assert.Equal(mended, log.Entries.Any(e => e.Level == LogLevel.Error && e.Message.Contains("slot 2 rebuilt from its moves", StringComparison.Ordinal)));
        Assert.Equal(mended ? [original] : [], Aside(SaveSystem.DAMAGED_LABEL));
    }

    [Fact]
    public void A_game_with_castling_en_passant_and_promotions_replays()
    {
        // Castling both ways, an en passant capture and promotions to a queen and a knight, as the rules record them.
        var rules = new EnSonchalok();
        rules.SetStartPosition("");
        // White takes en passant on f6, castles short, and the pawn goes on over g7 to promote on
        // h8; black castles long in between. The sixteen moves end with a black one, so white is
        // to move, as a saved game requires.
        string[] line = ["e2e4", "d7d5", "e4e5", "f7f5", "e5f6", "b8c6", "g1f3", "c8e6", "f1c4", "d8d6", "e1g1", "e8c8",
            "f6g7", "h7h6", "g7h8", "h6h5"];
        foreach (string m in line)
        {
            string from = m[..2], to = m[2..];
            // Asked before the move is made, so a rule that refuses it is reported with the move's
            // text.
            Assert.True(rules.PCanBeMoved(from, to), m);
            // Has to be set before the move is made. Clearing it for the other moves keeps a
            // choice from being left over.
            rules.promoteToWhat = m is "g7h8" ? "N" : "";
            rules.PMoveTo(from, to);
            // The test passes the turn itself after each move; without this the next move would be
            // tried for the wrong side.
            rules.curMovingSide = rules.curMovingSide == PALI.EK ? PALI.DO : PALI.EK;
        }

        Assert.Contains("[0]", rules.curMovesList);
        Assert.Contains("[N]", rules.curMovesList);
        // Replays the list exactly as the rules recorded it, so the recording and the replay have
        // to agree on the markers.
        Assert.Null(SlotGame.Problem(new MoneSlt { e = true, mvL = rules.curMovesList }));
    }

    /// <summary>
    /// The id is empty, missing, or empty beside a list with one name. That last row also shows the
    /// names being filled up to two.
    /// </summary>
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
        // Takes the id and names from the result because they differ between rows. The comparison
        // then covers the remaining fields against their defaults.
        var expected = new SaveBlockNew { eid = d.eid, pN = d.pN };
        Assert.Equal(JsonRecord.Write(expected), JsonRecord.Write(d));
    }

    [Fact]
    public void Ids_use_only_the_32_characters_and_all_of_them()
    {
        // The seed is fixed, so whether 300 ids happen to use the whole set does not vary from run
        // to run.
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

        // AssertIsPlayerId has already shown that each character comes from the set, so equal
        // counts mean that none of the set was missed.
        Assert.Equal(SaveSystem.ID_CHARS.Length, seen.Count);
    }

    /// <summary>
    /// The old on/off sound setting becomes a volume: on gives 1 and off gives 0. The second row
    /// has no old id, so a new one must be made.
    /// </summary>
    [Theory]
    [InlineData(true, 1.0f, "OLDID12345")]
    [InlineData(false, 0.0f, "")]
    public void A_legacy_file_is_migrated_once_and_removed(bool soundEnabled, float expectedSnV, string oldId)
    {
        var old = new SaveBlockOld
        {
            tgPlayerID = oldId,
            playerNames = ["Ann", "Bo"],
            chosenAvatar = [3, 5],
            toPromoteVal = 0,
            aiDifficulty = DMG_MUSKL.DO,
            undoOptionOn = false,
            soundEnabled = soundEnabled,
            musicVolVal = 0.2f,
            sensitivityValue = 1.7f,
            turnOrientationOn = true,
            fullscreenOn = false,
            showLegalMoves = false,
            showLastMove = false,
            pieceMoveSpeed = 2f,
            selectedTable = 0,
            selectedBoardBorder = 1,
            selectedCheckers = 2,
            selectedPieceType = 1,
            boardNumberingOn = false,
            roomEnabled = false,
            tableExtrasOn = false,
            timePlayed = 999,
            gamesPlayedVsCPU = 20,
            gamesWonVsCPU = 11,
            gamesPlayedVsHuman = 6,
            gamesWonVsHuman = 2,
            tDraws = 4,
            tEnPassant = 1,
            tPromotion = 3,
            tCheckToOpponent = 17,
            tCheckByOpponent = 15,
            bShowHelp = false,
        };
        folder.WriteAllText(SaveSystem.OLD_SAVE_FILE, JsonRecord.Write(old));

        var d = NewSystem().Load();

        // The legacy file has to go once it is migrated; if it stayed, the next start could put
        // the old values over newer progress.
        Assert.False(folder.Exists(SaveSystem.OLD_SAVE_FILE));
        if (oldId.Length > 0) Assert.Equal(oldId, d.eid);
        else AssertIsPlayerId(d.eid);
        Assert.Equal(expectedSnV, d.snV);
        Assert.Equal(["Ann", "Bo"], d.pN);
        Assert.Equal([3, 5], d.cAv);
        Assert.Equal((0, DMG_MUSKL.DO, false, 0.2f, 1.7f, true, false), (d.tPVl, d.dmD, d.udOn, d.msV, d.senV, d.tnOr, d.fsOn));
        Assert.Equal((false, false, 2f, 0, 1, 2, 1), (d.sLegM, d.sLstM, d.pMvS, d.sTb, d.sBB, d.sCh, d.sPT));
        Assert.Equal((false, false, false, false), (d.bNO, d.rmE, d.tExO, d.bSHlp));
        // Same order as the counters in the legacy record above. The values are all different, so
        // two counters swapped in the migration would be noticed.
        Assert.Equal([999, 20, 11, 6, 2, 4, 1, 3, 17, 15], [d.ttP, d.gPVC, d.gWVC, d.gPVH, d.gWVH, d.tDr, d.tEnP, d.tPr, d.tCTO, d.tCBO]);
        // The old record filled in above sets nothing for this field or the three checked after
        // it, so they keep their defaults.
        Assert.False(d.kR);
        Assert.Equal([0, 0], d.lsD);
        Assert.Equal(0, d.cSlt);
        Assert.Empty(d.slts);
    }

    [Fact]
    public void Each_damaged_profile_is_kept_under_a_name_of_its_own_the_first_always()
    {
        // The stray null character breaks the JSON after two good fields, and the number makes
        // each text different. Three more files are made than are kept, so that some have to be
        // dropped.
        var damaged = Enumerable.Range(1, DataFolder.MaxAsideCopies + 3).Select(i => "{\"eid\":\"KEEPME1234\",\"gWVC\":" + i + ",\u0000 truncated").ToArray();
        SaveBlockNew? d = null;
        foreach (string text in damaged)
        {
            // Overwrites the fresh profile that the previous round's Load left behind, so each
            // round starts from a damaged file.
            folder.WriteAllText(SaveSystem.SAVE_FILE, text);
            d = NewSystem().Load();
        }

        Assert.True(log.Has(LogLevel.Error, UnreadableLog));
        AssertIsPlayerId(d!.eid);
        // Although gWVC stood readable ahead of the break, nothing is taken from a text that does
        // not parse as a whole.
        Assert.Equal(0, d.gWVC);
        Assert.Equal(d.eid, WrittenProfile().GetProperty("eid").GetString());
        // A handful are kept: the first damaged original and the newest after it.
        Assert.Equal([damaged[0], .. damaged[^(DataFolder.MaxAsideCopies - 1)..]], Aside(SaveSystem.DAMAGED_LABEL));
    }

    /// <summary>
    /// An empty file holds nothing to rescue, so it is handled like a first start: a new id, no
    /// error and no copy set aside.
    /// </summary>
    [Fact]
    public void An_empty_profile_is_replaced_without_a_message()
    {
        folder.WriteAllText(SaveSystem.SAVE_FILE, "");

        var d = NewSystem().Load();

        AssertIsPlayerId(d.eid);
        Assert.Equal(d.eid, WrittenProfile().GetProperty("eid").GetString());
        Assert.DoesNotContain(log.Entries, e => e.Message == UnreadableLog);
        Assert.Empty(Aside(SaveSystem.DAMAGED_LABEL));
    }

    /// <summary>
    /// An error is expected only where the text is not a JSON object. An object with nothing but a
    /// zero difficulty and an unknown key is readable, yet gives no reason to replace the profile.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("{}", false)]
    [InlineData("{\"aiDifficulty\":0,\"zzz\":5}", false)]
    [InlineData("garbage", true)]
    [InlineData("[1,2,3]", true)]
    public void A_leftover_legacy_file_that_says_nothing_does_not_wipe_the_profile(string legacy, bool logged)
    {
        var profile = FullyPopulated();
        NewSystem().Save(profile);
        folder.WriteAllText(SaveSystem.OLD_SAVE_FILE, legacy);

        var d = NewSystem().Load();

        Assert.Equal(JsonRecord.Write(profile), JsonRecord.Write(d));
        // The file is compared as well as the result, so a Load that returned the right profile
        // but rewrote the file differently would fail.
        Assert.Equal(JsonRecord.Write(profile), folder.ReadAllText(SaveSystem.SAVE_FILE));
        Assert.False(folder.Exists(SaveSystem.OLD_SAVE_FILE));
        Assert.Equal(logged, log.Entries.Any(e => e.Level == LogLevel.Error && e.Message == UnreadableLog));
    }

    /// <summary>
    /// In the third row the time played is readable, so the migration goes ahead; the games won are
    /// stored as text, so they become 0 instead of 7. The first two rows give nothing to migrate,
    /// and the 12 from the existing profile stay.
    /// </summary>
    [Theory]
    // the legacy file, and the games won that the profile has after it (a field that cannot be read is not migrated)
    [InlineData("garbage", 12)]
    [InlineData("[1,2,3]", 12)]
    [InlineData("{\"gamesWonVsCPU\":\"7\",\"timePlayed\":5}", 0)]
    public void A_legacy_file_that_cannot_be_read_whole_is_kept_aside_not_deleted(string legacy, int wonAfter)
    {
        NewSystem().Save(FullyPopulated());
        folder.WriteAllText(SaveSystem.OLD_SAVE_FILE, legacy);

        var d = NewSystem().Load();

        Assert.Equal(wonAfter, d.gWVC);
        Assert.False(folder.Exists(SaveSystem.OLD_SAVE_FILE));
        // Searches under the legacy file's name, which the Aside helper does not cover.
        string[] aside = [.. Directory.GetFiles(temp.Path, SaveSystem.OLD_SAVE_FILE + "." + SaveSystem.DAMAGED_LABEL + "-*").Select(File.ReadAllText)];
        Assert.Equal([legacy], aside);
    }

    [Fact]
    public void A_profile_a_legacy_file_is_migrated_over_is_kept_aside_first()
    {
        var profile = FullyPopulated();
        NewSystem().Save(profile);
        string before = folder.ReadAllText(SaveSystem.SAVE_FILE);
        // An id and one counter are enough for the legacy file to count as a real profile and
        // replace the current one.
        folder.WriteAllText(SaveSystem.OLD_SAVE_FILE, "{\"tgPlayerID\":\"OLDID12345\",\"gamesWonVsCPU\":3}");

        var d = NewSystem().Load();

        Assert.Equal(("OLDID12345", 3), (d.eid, d.gWVC));
        // A separate label, because this profile was not damaged, only replaced. The copy must
        // hold its full earlier text.
        Assert.Equal([before], Aside(SaveSystem.BEFORE_MIGRATION_LABEL));
        Assert.False(folder.Exists(SaveSystem.OLD_SAVE_FILE));
    }

    [Fact]
    public void A_save_that_fails_half_way_is_logged_and_leaves_the_previous_profile_readable()
    {
        var disk = new FailingFileSystem();
        var clock = new ManualClock();
        // Shares the folder on disk with the ordinary systems, but writes through a file system
        // that can be made to fail and a clock the test moves by hand. NewSystem therefore shows
        // what really reached the disk.
        var failingFolder = new DataFolder(temp.Path, disk, clock: clock);
        var failing = new SaveSystem(failingFolder, new RandomSource(1));
        var before = FullyPopulated();
        failing.Save(before);

        var after = FullyPopulated();
        after.gWVC = 13;
        // A long text makes the failing write a large one. It is not a game that replays, so only
        // the win count is compared once this profile has been written.
        after.slts[0].mvL = new string('x', 10_000);
        disk.Fails = FailingFileSystem.Failure.HalfWayThroughWrite;
        failing.Save(after);

        Assert.True(log.HasStartingWith(LogLevel.Error, "TG Error: " + SaveSystem.WRITE_ERROR_PREFIX + "No space left on device"));
        // The failed save leaves the profile in memory as it was, with the new count, so it can be
        // saved again later.
        Assert.Equal(13, after.gWVC);
        var loaded = NewSystem().Load();
        // The half-written text must not have touched the real file: the earlier profile loads
        // whole, with 12 games won.
        Assert.Equal(JsonRecord.Write(before), JsonRecord.Write(loaded));
        Assert.DoesNotContain(log.Entries, e => e.Message == UnreadableLog);

        // The next save waits out the pause after the failure, then goes to the disk.
        disk.Fails = FailingFileSystem.Failure.None;
        failing.Save(after);
        // The disk works again, but the clock has not moved, so this save is held back and the
        // file still says 12.
        Assert.Equal(before.gWVC, NewSystem().Load().gWVC);
        clock.Advance(WriteBackoff.FirstPause);
        // No further Save is needed: once the pause is over, this call writes the profile held
        // back above.
        failingFolder.RetryDue();
        Assert.Equal(13, NewSystem().Load().gWVC);
    }
}

/// <summary>
/// Checks the arrays that preferences keep as one text, integers joined by a bar and strings by a
/// line break. The store lives in memory, so these tests touch no files.
/// </summary>
public sealed class PrefArraysTests
{
    [Fact]
    public void Legacy_int_and_string_arrays_read_from_their_joined_text()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetString("capturedCountArray", "3|1");
        prefs.SetString("capturedPiecesWhiteArray", "p\nN\nQ");

        Assert.Equal([3, 1], PrefArrays.GetIntArray(prefs, "capturedCountArray", 2));
        // The length is a minimum: three stored entries are filled up to five with empty strings,
        // while the next check asks for two and still gets all three.
        Assert.Equal(["p", "N", "Q", "", ""], PrefArrays.GetStringArray(prefs, "capturedPiecesWhiteArray", 5));
        Assert.Equal(["p", "N", "Q"], PrefArrays.GetStringArray(prefs, "capturedPiecesWhiteArray", 2));
    }

    /// <summary>
    /// A part that is not a number takes the default in its own place, so "1|x|-4" with 9 as the
    /// default gives 1, 9, -4. The third value stays although the length is 2.
    /// </summary>
    [Theory]
    [InlineData(null, 2, 0, new[] { 0, 0 })]
    [InlineData(null, 3, 7, new[] { 7, 7, 7 })]
    [InlineData("", 2, 0, new[] { 0, 0 })]
    [InlineData("5", 2, 0, new[] { 5, 0 })]
    [InlineData("1|x|-4", 2, 9, new[] { 1, 9, -4 })]
    public void Missing_or_short_int_arrays_are_filled_with_the_default(string? stored, int length, int fill, int[] expected)
    {
        var prefs = PreferenceStore.InMemory();
        // For null the key is never set, which tests a missing entry apart from an empty one.
        if (stored is not null) prefs.SetString("k", stored);

        Assert.Equal(expected, PrefArrays.GetIntArray(prefs, "k", length, fill));
    }

    [Fact]
    public void Arrays_written_are_read_back()
    {
        var prefs = PreferenceStore.InMemory();
        PrefArrays.SetIntArray(prefs, "n", [12, -3, 0]);
        // Includes an empty entry and one with a bar in it, which would be split if strings were
        // joined the way integers are.
        PrefArrays.SetStringArray(prefs, "s", ["a b", "", "c|d"]);

        // Pins the stored form itself, because a change to both writer and reader would pass the
        // round trip yet leave existing preferences unreadable.
        Assert.Equal("12|-3|0", prefs.GetString("n"));
        Assert.Equal([12, -3, 0], PrefArrays.GetIntArray(prefs, "n", 3));
        Assert.Equal(["a b", "", "c|d"], PrefArrays.GetStringArray(prefs, "s", 3));
        Assert.Equal(["", ""], PrefArrays.GetStringArray(prefs, "missing", 2));
    }
}
