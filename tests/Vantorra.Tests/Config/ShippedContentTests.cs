using Vantorra.Config;
using Vantorra.Shell;

namespace Vantorra.Tests.Config;

public class ShippedContentTests
{
    private static Variables V => Content.Shipped.Variables;

    [Fact]
    public void ShippedContentLoadsAndPassesEveryCheck()
    {
        var loaded = Content.Load(Content.DefaultFolder);
        Assert.Equal(5, loaded.Variables.levels.Count);
    }
}
