/*
 * Runs the PGN archive against real files in a temporary folder. The test framework builds the
 * class anew for each case, so a case starts with an empty folder, and Dispose removes it
 * afterwards. Tests write through GameArchive, then look past it at the raw file through the
 * Archive property or parse that text with PgnReader, so a fault in the archive's own reading
 * cannot hide one in its writing. They cover appending, replacing by id, damaged and Latin-1
 * files, queued work and single saved copies.
 */
using TarnuChess.Game.Tests.Services;
using TarnuChess.Platform.Services;

namespace TarnuChess.Game.Tests.Persistence;

/// <summary>The PGN archive in the data folder and the games saved beside it.</summary>
public sealed class GameArchiveTests : IDisposable
{
    private const string GameA = "[Event \"A\"]\n\n1. e4 *\n";
    private const string GameB = "[Event \"B\"]\n\n1. d4 *\n";

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string Archive => File.ReadAllText(folder.File(GameArchive.ARCHIVE_FILE));

    [Fact]
    public void Games_are_added_after_the_earlier_ones_and_read_back_in_order()
    {
        var archive = new GameArchive(new DataFolder(folder.Path));
        Assert.True(archive.Append(GameA));
        Assert.True(archive.Append(GameB));
        // Each record ends in one line break, so the extra one is the blank line between two
        // games; none follows the last.
        Assert.Equal(GameA + "\n" + GameB, Archive);
        Assert.Equal(["A", "B"], PgnReader.Read(Archive).Select(g => g["Event"]));
        Assert.False(File.Exists(folder.File(GameArchive.ARCHIVE_FILE + DataFolder.TemporarySuffix)));
    }

    [Theory]
    [InlineData("PK\u0003\u0004\0\0binary")]
    [InlineData("these are my notes, not a game")]
    public void An_unreadable_archive_is_set_aside_under_a_name_that_never_replaces_an_earlier_one(string damaged)
    {
        var archive = new GameArchive(new DataFolder(folder.Path));
        File.WriteAllText(folder.File(GameArchive.ARCHIVE_FILE), damaged);
        Assert.True(archive.Append(GameA));
        // The second damaged text differs from the first, so the two copies set aside can be told
        // apart below.
        File.WriteAllText(folder.File(GameArchive.ARCHIVE_FILE), damaged + " again");
        Assert.True(archive.Append(GameB));

        Assert.Equal(GameB, Archive);
        // Sorting by name must also give the order in which the files were set aside, so the names
        // have to sort by age.
        var aside = Directory.GetFiles(folder.Path, GameArchive.ARCHIVE_FILE + "." + GameArchive.DAMAGED_LABEL + "-*")
            .Order(StringComparer.Ordinal).Select(File.ReadAllText);
        Assert.Equal([damaged, damaged + " again"], aside);
    }

    /// <summary>
    /// Builds a record character for character as Find must return it: tag lines, a blank line,
    /// then moves and result, such as "1. e4 *".
    /// </summary>
    private static string Tagged(string id, string moves, string result = "*") =>
        "[Event \"Veldra\"]\n" + GameArchive.IdTagLine(id) + "\n\n" + moves + " " + result + "\n";

    [Fact]
    public void A_game_kept_again_replaces_its_own_record_wherever_it_stands()
    {
        var archive = new GameArchive(new DataFolder(folder.Path));
        archive.Keep("g1", Tagged("g1", "1. e4"));
        archive.Keep("g2", Tagged("g2", "1. d4"));
        archive.Append(GameA);

        // The first game is continued and finished; the second and the untagged one stay as they were.
        archive.Keep("g1", Tagged("g1", "1. e4 e5 2. Qh5", "1-0"));
        var games = PgnReader.Read(Archive);
        // GameA carries no id tag, so its entry reads null. Finding g1 still first shows that the
        // record was replaced in place, not removed and appended.
        Assert.Equal(["g1", "g2", null], games.Select(g => g[GameArchive.ID_TAG]));
        Assert.Equal(("e2e4 e7e5 d1h5", "1-0"), (string.Join(' ', games[0].Moves), games[0].Result));
        Assert.Equal("d2d4", string.Join(' ', games[1].Moves));

        archive.Keep("g2", Tagged("g2", "1. d4 d5"));
        Assert.Equal(3, PgnReader.Read(Archive).Count);
        Assert.Equal(Tagged("g2", "1. d4 d5"), archive.Find("g2"));
        Assert.Null(archive.Find("g3"));
    }

    [Fact]
    public void A_latin1_archive_is_read_as_latin1_and_written_back_as_utf8()
    {
        const string jose = "[Event \"Club\"]\n[White \"José Müller\"]\n\n1. e4 *\n";
        // In Latin-1 the é and ü are single bytes, 0xE9 and 0xFC, which do not form valid UTF-8
        // with what follows them, so decoding has to fall back.
        File.WriteAllBytes(folder.File(GameArchive.ARCHIVE_FILE), System.Text.Encoding.Latin1.GetBytes(jose));
        var archive = new GameArchive(new DataFolder(folder.Path));
        Assert.True(archive.Append(GameA));

        // This decoder throws on invalid bytes, so a single letter left in Latin-1 would fail the
        // test.
        var games = PgnReader.Read(File.ReadAllText(folder.File(GameArchive.ARCHIVE_FILE), new System.Text.UTF8Encoding(false, true)));
        Assert.Equal(["José Müller", null], games.Select(g => g["White"]));
        Assert.Empty(Directory.GetFiles(folder.Path, GameArchive.ARCHIVE_FILE + "." + GameArchive.DAMAGED_LABEL + "-*"));
    }

    /// <summary>
    /// The rows are UTF-8 with a byte order mark, which must not show in the text, UTF-8 without
    /// one, and a lone 0xE9, which is incomplete as UTF-8.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'[', 0xC3, 0xA9 }, "[é")]
    [InlineData(new byte[] { (byte)'[', 0xC3, 0xA9 }, "[é")]
    [InlineData(new byte[] { (byte)'[', 0xE9 }, "[é")]
    public void Archive_bytes_decode_as_utf8_where_they_can_and_as_latin1_otherwise(byte[] bytes, string text) =>
        Assert.Equal(text, GameArchive.Decode(bytes));

    [Fact]
    public void An_archive_that_is_a_folder_is_left_alone_and_said_so()
    {
        Directory.CreateDirectory(folder.File(GameArchive.ARCHIVE_FILE));
        var data = new DataFolder(folder.Path);
        var archive = new GameArchive(data);
        Assert.False(archive.Keep("g1", Tagged("g1", "1. e4")));
        Assert.True(archive.BlockedByFolder);
        // The refusal is reported through BlockedByFolder alone and does not count as a failed
        // write.
        Assert.Null(data.WriteError);
        Assert.True(Directory.Exists(folder.File(GameArchive.ARCHIVE_FILE)));
    }

    [Fact]
    public async Task Work_handed_to_the_worker_is_done_in_order()
    {
        var archive = new GameArchive(new DataFolder(folder.Path), offMainThread: true);
        // Every keep uses the same id, so only the order of the work decides which text survives:
        // the twentieth writes "1. e4", and the "1. d4" after it must win.
        for (int i = 1; i <= 20; i++) archive.KeepBehind("g", Tagged("g", i % 2 == 0 ? "1. e4" : "1. c4"));
        archive.KeepBehind("g", Tagged("g", "1. d4"));
        var found = archive.FindBehind("g");
        Assert.Equal(Tagged("g", "1. d4"), await found);
        archive.Flush();
        Assert.Single(PgnReader.Read(Archive));
    }

    [Fact]
    public void Saved_games_get_files_of_their_own_in_the_games_folder()
    {
        var archive = new GameArchive(new DataFolder(folder.Path));
        var when = new DateTime(2024, 3, 5, 21, 7, 9);
        // Both copies get the same time, which forces a clash of names; the second takes the
        // suffix "_2" instead of overwriting the first.
        var first = archive.SaveCopy(GameA, when);
        var second = archive.SaveCopy(GameB, when);

        Assert.Equal(folder.File("games/2024-03-05_21-07-09.pgn"), first);
        Assert.Equal(folder.File("games/2024-03-05_21-07-09_2.pgn"), second);
        Assert.Equal(GameA, File.ReadAllText(first));
        Assert.Equal(GameB, File.ReadAllText(second));
        Assert.False(File.Exists(folder.File(GameArchive.ARCHIVE_FILE)));
    }
}
