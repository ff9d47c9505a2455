/*
 * Feeds randomly damaged files to the readers of the profile, legacy profile, preferences and
 * build settings. Each round takes the valid texts built here, passes them through Mutate and
 * writes them to a fresh temporary folder. Most rounds only load the files and check the profile
 * with AssertSafe; one in forty starts the whole game on them. One seeded Random drives all
 * rounds, so a failing round depends on the draws before it and is repeated by running the loop
 * from the start.
 */
using System.Text.Json.Nodes;
using TarnuChess.Game.Tests.Harness;
using TarnuChess.Game.Tests.Services;
using TarnuChess.Platform.Services;

namespace TarnuChess.Game.Tests.Persistence;

/// <summary>
/// Valid files with one thing wrong, many times over: every reader of a file from outside (profile, older profile,
/// preferences, build settings) takes what it can and never throws, the profile it gives is safe to use as it stands,
/// and the game started on such files reaches its main menu (and continues the game it offers).
/// </summary>
public sealed class ReaderFuzzTests
{
    /// <summary>
    /// Fixed, so that each run makes the same mutations. An extra draw from the generator, or a
    /// change in the order of draws, alters the mutations after it.
    /// </summary>
    private const int Seed = 1335;
    private const int Mutations = 400;
    /// <summary>
    /// Rounds 0, 40, 80 and so on up to 360 start the game: 10 of the 400. The other 390 only run
    /// the readers.
    /// </summary>
    private const int StartEvery = 40;

    // Put in as text and swapped for an escaped lone surrogate once the JSON is written: the writer refuses one.
    private const string SurrogateMark = "@@SURROGATE@@";

    /// <summary>
    /// Values of the wrong type, beyond int, long or float, of extreme length, or of the wrong
    /// shape. A null entry becomes a JSON null. The nodes are shared, so Mutate clones one before
    /// placing it.
    /// </summary>
    private static readonly JsonNode?[] Oddities =
    [
        SurrogateMark, "x" + SurrogateMark + "y", "", "7", "true", new string('W', 100_000), null, true, false, 0, -1,
        int.MaxValue, int.MinValue, long.MaxValue, 1e20, 1e39, 1e308, -0.0, 2.5, new JsonArray(), new JsonObject(),
        new JsonArray(1, "a", null), new JsonObject { ["e"] = true, ["mvL"] = "e2e5" }, "xyzzy", "e2e4e7e5[Q]",
    ];

    /// <summary>
    /// The starting profile has to be valid, its games included, so that whatever goes wrong later
    /// comes from the mutation. In the second slot the last two of four moves each take a pawn,
    /// hence "0011" and one piece in either list.
    /// </summary>
    private static string Profile()
    {
        var d = new SaveBlockNew
        {
            eid = "FUZZID1234",
            pN = ["Mira", "Jack"],
            cAv = [3, 9],
            tPVl = 2,
            dmD = DMG_MUSKL.TEEN,
            sTb = 0,
            sBB = 2,
            sCh = 2,
            sPT = 1,
            gPVC = 20,
            gWVC = 11,
            tDr = 2,
            lsD = [1, 0, 1],
            cSlt = 1,
        };
        d.slts.Add(new MoneSlt { e = true, mvL = "e2e4e7e5", mdT = MainScript.MODE_TYPE.VS_HUMAN, cC = [0, 0], d = 1 });
        d.slts.Add(new MoneSlt { e = true, mvL = "e2e4d7d5e4d5d8d5", dmD = DMG_MUSKL.DO, cC = [1, 1], cPW = ["p"], cPB = ["p"], pMC = "0011", d = 1 });
        d.slts.Add(new MoneSlt { e = true, FN = "4k3/8/8/8/8/8/4P3/4K3 w - - 0 1", mvL = "e2e4e8d7", mdT = MainScript.MODE_TYPE.VS_HUMAN });
        return JsonRecord.Write(d);
    }

    private static string OldProfile() => JsonRecord.Write(new SaveBlockOld { tgPlayerID = "OLDID12345", playerNames = ["Ann", "Bo"], gamesWonVsCPU = 4, selectedTable = 1 });

    private const string Prefs = """
        {"sruGint":12,"avtrArrMigrated":1,"musklMigratd":1,"dDmgKinHrJt":-2,"cstPoMDd":1,"userRated":1,"sgSavedGameExists":0,
         "sgMovesList":"e2e4e7e5","sgModeSavedType":1,"capturedCountArray":"0|0","prevMoveCaptureOrNot":"00"}
        """;

    private const string Settings = """{"highScoreTableUrl":"http://127.0.0.1:9/get-scores.php?id=","consoleUnlockCount":7,"websiteUrl":"https://example.org"}""";

    /// <summary>The text with one value swapped for an oddity, one key dropped, or the text itself cut or spoilt.</summary>
    private static string Mutate(string json, Random random)
    {
        // Of ten equally likely kinds, 0 cuts the text, 1 spoils it, 2 drops keys, and 3 to 9 swap
        // values.
        int kind = random.Next(10);
        // The cut falls between 0 and one less than the length, so the result can be empty but is
        // never the whole text.
        if (kind == 0) return json[..random.Next(json.Length)];
        if (kind == 1)
        {
            int at = random.Next(json.Length);
            // Inserted as six characters of text. Inside a string they are an escaped lone
            // surrogate; elsewhere they break the JSON.
            return json[..at] + "\\ud800" + json[at..];
        }

        var root = JsonNode.Parse(json)!;
        var nodes = new List<JsonNode>();
        // Lists the nodes with parents before children, so the root is at index 0. JSON nulls have
        // no node and are passed over.
        void Walk(JsonNode n)
        {
            nodes.Add(n);
            if (n is JsonObject o) foreach (var (_, v) in o) { if (v is not null) Walk(v); }
            if (n is JsonArray a) foreach (var v in a) { if (v is not null) Walk(v); }
        }
        Walk(root);

        for (int changes = 1 + random.Next(3); changes > 0; changes--)
        {
            // Starting from 1 leaves out the root, which has no parent to be changed through.
            var target = nodes[1 + random.Next(nodes.Count - 1)];
            // A node that an earlier change removed or replaced has lost its parent. That change
            // is then skipped, not drawn again.
            if (target.Parent is null) continue;
            // A JsonNode can have only one parent, so placing the shared entry itself would throw
            // the second time it was used.
            var odd = Oddities[random.Next(Oddities.Length)]?.DeepClone();
            if (target.Parent is JsonObject parent)
            {
                string key = target.GetPropertyName();
                // Only object members are dropped. An array element drawn under kind 2 is swapped
                // for an oddity further down.
                if (kind == 2) parent.Remove(key);
                else parent[key] = odd;
            }
            else if (target.Parent is JsonArray list)
            {
                list[target.GetElementIndex()] = odd;
            }
        }

        return root.ToJsonString().Replace(SurrogateMark, "\\ud800", StringComparison.Ordinal);
    }

    /// <summary>
    /// The ranges are those of valid indexes and lengths, so the game can use the values without
    /// checking again. Slots must have no problem either, including those that loading has emptied.
    /// </summary>
    private static void AssertSafe(SaveBlockNew d)
    {
        Assert.False(string.IsNullOrEmpty(d.eid));
        Assert.True(d.pN.Length >= 2 && d.pN.All(n => n.Length <= MainScript.PLAYER_NAME_MAX_LENGTH));
        Assert.True(d.cAv.Length >= 2 && d.cAv.All(a => a is >= 0 and < MainScript.T_AVATARS));
        Assert.InRange((int)d.dmD, 0, (int)DMG_MUSKL.PAANCH);
        Assert.InRange(d.tPVl, 0, MainScript.PROMOTE_ASK);
        Assert.InRange(d.sTb, 0, MainScript.T_TABLES - 1);
        Assert.InRange(d.sBB, 0, MainScript.T_BOARDS_BORDERS - 1);
        Assert.InRange(d.sCh, 0, MainScript.T_CHECKERS - 1);
        Assert.InRange(d.sPT, 0, MainScript.T_GUTI_TYPES - 1);
        Assert.InRange(d.cSlt, 0, MainScript.T_SV_SLTS - 1);
        Assert.All(d.slts, s =>
        {
            Assert.InRange((int)s.dmD, 0, (int)DMG_MUSKL.PAANCH);
            Assert.True(s.cC.Length >= 2);
            Assert.Null(SlotGame.Problem(s));
        });
    }

    [Fact]
    public void Mutated_files_never_stop_a_reader_and_the_game_always_reaches_its_main_menu()
    {
        var random = new Random(Seed);
        string profile = Profile(), old = OldProfile();
        for (int i = 0; i < Mutations; i++)
        {
            string badProfile = Mutate(profile, random);
            // Present in about one round in six, because a legacy file can be migrated over the
            // profile and would then hide how the damaged profile itself loads.
            string? badOld = random.Next(6) == 0 ? Mutate(old, random) : null;
            string badPrefs = Mutate(Prefs, random);
            string badSettings = Mutate(Settings, random);
            string what = $"mutation {i}:\nprofile {Shorten(badProfile)}\nold {Shorten(badOld)}\nprefs {Shorten(badPrefs)}\nsettings {Shorten(badSettings)}";

            using var temp = new TempFolder();
            File.WriteAllText(temp.File(SaveSystem.SAVE_FILE), badProfile);
            if (badOld is not null) File.WriteAllText(temp.File(SaveSystem.OLD_SAVE_FILE), badOld);
            File.WriteAllText(temp.File(PreferenceStore.DefaultFileName), badPrefs);
            File.WriteAllText(temp.File(BuildConfig.FileName), badSettings);

            // The lookup answers null for each variable, so only the damaged file can supply
            // settings and the machine's environment cannot affect the result.
            var settings = VeldraSettings.Load(temp.File(BuildConfig.FileName), _ => null);
            if (i % StartEvery != 0)
            {
                var folder = new DataFolder(temp.Path);
                _ = new PreferenceStore(folder);
                var loaded = Record.Exception(() => AssertSafe(new SaveSystem(folder).Load()));
                Assert.True(loaded is null, what + "\n" + loaded);
                continue;
            }

            using var g = new FrameGame(temp, settings);
            var started = Record.Exception(() =>
            {
                g.RunStartup();
                Assert.Equal(Parda.MainMenu, g.Main.curScreen);
                Assert.True(g.IsShown(MainScript.SCREENS_PATH + "MainMenu"));
                AssertSafe(g.Main.saveData);
                // The button is there only if a game is left to continue. This return leaves the
                // lambda, not the test, so the loop goes on.
                if (!g.IsShown(MainScript.CONTINUE_BTN_PATH)) return;
                g.Harness.ClickButton(MainScript.CONTINUE_BTN_PATH);
                // The pattern binds before &&, so the game must be settled on either screen,
                // InGame or Help.
                Assert.True(g.Harness.RunUntil(() => g.Main.curScreen is Parda.InGame or Parda.Help && g.IsSettled, 900), "the continued game did not start");
            });
            Assert.True(started is null, what + "\n" + started);
        }
    }

    /// <summary>
    /// Some oddities are 100,000 letters long; the cut at 400 keeps a failure message readable.
    /// </summary>
    private static string Shorten(string? text) => text is null ? "(none)" : text.Length > 400 ? text[..400] + "…" : text;
}
