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
        File.WriteAllText(folder.File(GameArchive.ARCHIVE_FILE), damaged + " again");
        Assert.True(archive.Append(GameB));

        Assert.Equal(GameB, Archive);
        var aside = Directory.GetFiles(folder.Path, GameArchive.ARCHIVE_FILE + "." + GameArchive.DAMAGED_LABEL + "-*")
            .Order(StringComparer.Ordinal).Select(File.ReadAllText);
        Assert.Equal([damaged, damaged + " again"], aside);
    }

    [Fact]
    public void Saved_games_get_files_of_their_own_in_the_games_folder()
    {
        var archive = new GameArchive(new DataFolder(folder.Path));
        var when = new DateTime(2024, 3, 5, 21, 7, 9);
        var first = archive.SaveCopy(GameA, when);
        var second = archive.SaveCopy(GameB, when);

        Assert.Equal(folder.File("games/2024-03-05_21-07-09.pgn"), first);
        Assert.Equal(folder.File("games/2024-03-05_21-07-09_2.pgn"), second);
        Assert.Equal(GameA, File.ReadAllText(first));
        Assert.Equal(GameB, File.ReadAllText(second));
        Assert.False(File.Exists(folder.File(GameArchive.ARCHIVE_FILE)));
    }
}
