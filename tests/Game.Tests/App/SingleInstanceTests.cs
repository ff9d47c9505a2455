using TarnuChess.Game.Tests.Harness;
using TarnuChess.Game.Tests.Services;
using TarnuChess.Platform.Services;

namespace TarnuChess.Game.Tests.App;

[Collection(MainSceneCollection.Name)]
public sealed class SingleInstanceTests
{
    private sealed class Service;

    [Fact]
    public void A_second_instance_is_refused_with_an_error_and_the_first_stays()
    {
        SingleInstance.ResetAll();
        using var log = new LogCapture();
        var first = new Service();
        var second = new Service();

        Assert.True(SingleInstance.Claim(first));
        Assert.True(SingleInstance.Claim(first));
        Assert.False(log.HasStartingWith(LogLevel.Error, "TG Error: "));

        Assert.False(SingleInstance.Claim(second));
        Assert.True(log.Has(LogLevel.Error, "TG Error: " + SingleInstance.SECOND_INSTANCE_ERROR));
        Assert.Same(first, SingleInstance.Get<Service>());

        SingleInstance.ResetAll();
        Assert.Null(SingleInstance.Get<Service>());
    }
}
