using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Tests.Shell;

public class NameListTests
{
    [Fact]
    public void Reads_the_nicknames_in_order_and_ignores_other_keys()
    {
        var list = App.Entity.Read("""{"version":2,"names":[{"n":"甲","x":1},{"n":"乙"},{},null,{"n":null}]}""");
        Assert.Equal(["甲", "乙", "", ""], list.names.Select(name => name.n));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("""{"names":{"n":"甲"}}""")]
    [InlineData("""{"names":null}""")]
    public void A_resource_that_does_not_read_gives_an_empty_list(string? text) => Assert.Empty(App.Entity.Read(text).names);
}
