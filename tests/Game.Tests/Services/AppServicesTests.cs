/*
 * Covers three services without a running game: opening web links, storing and formatting local
 * times, and seeded random numbers. Links go through the static AppServices to the opener of
 * whichever game loop is current, so the link tests create a loop first and then hang a
 * LinkRecorder on it, which notes the addresses and plays the browser's part. The date and random
 * tests need no such set-up.
 */
using System.Globalization;
using TarnuChess.Platform;
using TarnuChess.Platform.Services;

namespace TarnuChess.Game.Tests.Services;

public sealed class AppServicesTests
{
    // The link opener is the loop's: each test's loop has its own, so tests side by side keep their links apart.
    private readonly GameLoop loop = new();

    /// <summary>
    /// Only http and https pass. Any other scheme, a bare path, empty text and null give false,
    /// never reach the opener, and still call the callback once with false.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/app?id=1", true)]
    [InlineData("http://maker.example/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("mailto:x@example.com", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_addresses_reach_the_host(string? url, bool opened)
    {
        using var links = new LinkRecorder(answer: true);
        var heard = new List<bool>();
        Assert.Equal(opened, AppServices.OpenUrl(url, heard.Add));
        Assert.Equal(opened ? [url!] : [], links.Opened);
        Assert.Equal([opened], heard);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_caller_hears_whether_a_browser_took_the_page(bool taken)
    {
        var heard = new List<bool>();
        // With a null answer the recorder holds its reply back. OpenUrl then returns true, meaning
        // only that the host has been handed the address, and the callback stays silent until
        // Answer is called.
        using (var links = new LinkRecorder(answer: null))
        {
            Assert.True(AppServices.OpenUrl("https://store.example/veldra", heard.Add));
            Assert.Empty(heard);
            links.Answer(taken);
            Assert.Equal([taken], heard);
        }

        // With no opener on the host the page goes nowhere, and the caller is told so.
        Assert.False(AppServices.OpenUrl("https://store.example/veldra", heard.Add));
        Assert.Equal([taken, false], heard);
    }

    [Fact]
    public void A_link_goes_to_the_opener_of_the_loop_it_is_opened_in()
    {
        using var links = new LinkRecorder(answer: true);
        // Another game at work here has no opener of its own: its link goes nowhere, not to this one's.
        _ = new GameLoop();
        Assert.False(AppServices.OpenUrl("https://store.example/other"));

        // Creating the second loop made it the current one; a step of zero seconds makes the first
        // current again without moving its time on.
        loop.Step(0f);
        Assert.True(AppServices.OpenUrl("https://store.example/mine"));
        Assert.Equal(["https://store.example/mine"], links.Opened);
    }
}

public sealed class DateAndRandomTests
{
    [Fact]
    public void A_local_time_survives_its_64_bit_encoding_and_formats_in_the_culture()
    {
        var saved = new DateTime(2024, 3, 5, 21, 7, 33, DateTimeKind.Local);
        var culture = CultureInfo.CurrentCulture;
        // Month names and the PM marker depend on the culture, so it is fixed for the test and put
        // back in the finally block.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            var back = DateTimeService.Decode(DateTimeService.Encode(saved));

            Assert.Equal(saved, back);
            // DateTime equality compares ticks and ignores the kind, so the kind needs its own
            // check.
            Assert.Equal(DateTimeKind.Local, back.Kind);
            Assert.Equal("5 Mar 2024, 9:07 PM", DateTimeService.Format(back, "d MMM yyyy, h:mm tt"));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Not every 64-bit number is an encoded date, so TryDecode has to answer false for one that is
    /// not, instead of letting an exception out.
    /// </summary>
    [Fact]
    public void A_number_that_is_no_date_does_not_throw()
    {
        Assert.False(DateTimeService.TryDecode(long.MaxValue, out _));
        Assert.True(DateTimeService.TryDecode(DateTimeService.Encode(DateTime.Now), out _));
    }

    [Fact]
    public void Seeded_generators_repeat_and_integer_ranges_exclude_the_top()
    {
        var a = new RandomSource(1234);
        var b = new RandomSource(1234);
        var seen = new HashSet<int>();
        for (int i = 0; i < 500; i++)
        {
            int x = a.Range(0, 4);
            Assert.Equal(x, b.Range(0, 4));
            seen.Add(x);
            float f = a.Range(1f, 2f);
            // The result is not needed, but the draw is: it keeps b level with a, or the next
            // integers would come from different places in the sequence.
            b.Range(1f, 2f);
            Assert.InRange(f, 1f, 2f);
        }

        // Over 500 draws all four values must turn up and 4 must not.
        Assert.Equal([0, 1, 2, 3], seen.Order());
        // An empty range gives its lower bound.
        Assert.Equal(5, a.Range(5, 5));
    }
}
