namespace TarnuChess.ScoreServer.Tests;

public sealed class SubmissionFormTests
{
    [Theory]
    [InlineData("Mira", "Mira")]
    [InlineData("", "Player")]
    [InlineData(" \t ", "Player")]
    [InlineData("  Bo  ", "Bo")]
    [InlineData("Ann\u0007e", "Anne")]
    [InlineData("Ann,Lee", "AnnLee")]
    [InlineData("Two\r\nLines\u2028", "TwoLines")]
    [InlineData("ABCDEFGHIJKLMNOP", "ABCDEFGHIJKL")]
    [InlineData("ABCDEFGHIJK  LMN", "ABCDEFGHIJK")]
    // Twelve characters as a player sees them, whatever they take in memory.
    [InlineData("😀😀😀😀😀😀😀😀😀😀😀😀😀", "😀😀😀😀😀😀😀😀😀😀😀😀")]
    [InlineData("e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301", "e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301")]
    public void Names_are_made_safe_for_a_table_row(string given, string kept) => Assert.Equal(kept, SubmissionForm.CleanName(given));

    public static TheoryData<string, bool> PlayerIds => new()
    {
        { "TESTID1234", true },
        { "6f9c2a1e-0b7d-4c55-9d1a-2f3e4b5c6d7e", true },
        { new string('A', ScoreOptions.MaxPlayerIdLength), true },
        { new string('A', ScoreOptions.MaxPlayerIdLength + 1), false },
        { "", false },
        { "A B", false },
        { "A,B", false },
        { "Ä1", false },
    };

    [Theory]
    [MemberData(nameof(PlayerIds))]
    public void Player_ids_are_short_and_printable_without_commas(string id, bool taken) => Assert.Equal(taken, SubmissionForm.IsPlayerId(id));

    [Fact]
    public void Keys_are_read_per_game()
    {
        var keys = ScoreOptions.ParseKeys(" 26:K3y9Xq7Lm2Pz8Rt4Wv1 , 27:Other ");
        Assert.Equal(new Dictionary<int, string> { [26] = "K3y9Xq7Lm2Pz8Rt4Wv1", [27] = "Other" }, keys);
        Assert.Empty(ScoreOptions.ParseKeys(""));

        var check = new GameKeys(keys);
        Assert.True(check.Matches(26, "K3y9Xq7Lm2Pz8Rt4Wv1"));
        Assert.False(check.Matches(26, "Other"));
        Assert.False(check.Matches(26, "K3y9Xq7Lm2Pz8Rt4Wv"));
        Assert.False(check.Matches(28, ""));
    }

    [Theory]
    [InlineData("SECRET")]
    [InlineData("x:SECRET")]
    [InlineData("0:SECRET")]
    [InlineData("26:")]
    [InlineData("26:SECRET,26:SECRET2")]
    public void A_key_setting_that_cannot_be_used_stops_the_start_without_showing_the_key(string setting)
    {
        var e = Assert.Throws<InvalidOperationException>(() => ScoreOptions.ParseKeys(setting));
        Assert.StartsWith(ScoreOptions.KeysVariable, e.Message);
        Assert.DoesNotContain("SECRET", e.Message);
    }
}
