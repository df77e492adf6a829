using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Tests.Shell;

public class EnumNameTests
{
    [Theory]
    [InlineData("V550_ORIGIN", VERSION.V550_ORIGIN)]
    [InlineData("V550_AD", VERSION.V550_AD)]
    [InlineData("V560", VERSION.V560)]
    public void Reads_a_value_back_from_its_name(string name, VERSION value)
    {
        Assert.Equal(value, E.ToEnum<VERSION>(name));
        Assert.True(E.TryToEnum<VERSION>(name, out var read));
        Assert.Equal(value, read);
    }

    [Theory]
    [InlineData("v550_ad")]
    [InlineData("1")]
    [InlineData(" V560")]
    [InlineData("V550_AD,V560")]
    [InlineData("")]
    [InlineData(null)]
    public void Refuses_anything_but_an_exact_name(string? text)
    {
        var error = Assert.Throws<ArgumentException>(() => E.ToEnum<VERSION>(text));
        Assert.Contains("VERSION", error.Message);
        Assert.False(E.TryToEnum<VERSION>(text, out _));
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public class SceneNameStatics
{
    public const string Name = "scene names";
}

[Collection(SceneNameStatics.Name)]
public sealed class SceneNameTests : IDisposable
{
    private static string[] All() =>
    [
        SCENE_NAME.NODESTROY, SCENE_NAME.HOME, SCENE_NAME.TOPLIST, SCENE_NAME.SELECT, SCENE_NAME.SELECT2, SCENE_NAME.SELECT3,
        SCENE_NAME.GAME, SCENE_NAME.LAYOUT, SCENE_NAME.LAYOUT_SELECT, SCENE_NAME.MINIGAME1, SCENE_NAME.MINIGAME2, SCENE_NAME.MINIGAME3,
    ];

    private static readonly string[] Defaults =
        ["noDestroy", "home", "toplist", "select", "select2", "select3", "game", "layout", "layout_select", "minigame1", "minigame2", "minigame3"];

    public SceneNameTests() => Assert.Equal(Defaults, All());

    public void Dispose() => SCENE_NAME.Load(string.Join(",", Defaults.Take(9)));

    [Fact]
    public void Nine_items_in_order_and_the_rest_ignored()
    {
        SCENE_NAME.Load("boot_felan,h,t,s1,s2,s3,g,l,ls,extra1,extra2");
        Assert.Equal(["boot_felan", "h", "t", "s1", "s2", "s3", "g", "l", "ls", "minigame1", "minigame2", "minigame3"], All());
    }

    [Fact]
    public void A_short_or_blank_list_keeps_the_names_it_does_not_give()
    {
        SCENE_NAME.Load("boot,  home2 ,,");
        Assert.Equal(["boot", "home2", .. Defaults[2..]], All());
        SCENE_NAME.Load(null);
        Assert.Equal(["boot", "home2", .. Defaults[2..]], All());
    }

    [Fact]
    public void A_resource_line_break_is_not_part_of_the_last_name()
    {
        SCENE_NAME.Load("a,b,c,d,e,f,g,h,i\n");
        Assert.Equal("i", SCENE_NAME.LAYOUT_SELECT);
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public class PageAddressStatics
{
    public const string Name = "page addresses";
}

[Collection(PageAddressStatics.Name)]
public sealed class PageAddressTests : IDisposable
{
    public void Dispose() => HTTP_URL.Configure(new HTTP_URL.Pages());

    private static string[] All() =>
        [HTTP_URL.PRIVACY, HTTP_URL.USER, HTTP_URL.BUY_REVIEW, HTTP_URL.BUY, HTTP_URL.PRIVACY_CHILD, HTTP_URL.PRIVACY_ALL];

    [Fact]
    public void Every_page_lives_under_app_of_the_page_server()
    {
        HTTP_URL.Configure(new HTTP_URL.Pages { Server = "https://pages.example:8443/", Privacy = "p.html", User = "u.html" });
        Assert.Equal("https://pages.example:8443/app/p.html", HTTP_URL.PRIVACY);
        Assert.Equal("https://pages.example:8443/app/u.html", HTTP_URL.USER);
        Assert.All(All(), url => Assert.StartsWith("https://pages.example:8443/app/", url));
        Assert.All(All(), url => Assert.EndsWith(".html", url));
        Assert.Equal(6, All().Distinct().Count());
    }

    [Theory]
    [InlineData("file:///etc", "privacy.html")]
    [InlineData("javascript:alert(1)", "privacy.html")]
    [InlineData("pages.example", "privacy.html")]
    [InlineData("http://127.0.0.1", "../secret.html")]
    [InlineData("http://127.0.0.1", "sub/privacy.html")]
    [InlineData("http://127.0.0.1", "privacy.htm")]
    [InlineData("http://127.0.0.1", "privacy.html?x=1")]
    [InlineData("http://127.0.0.1", ".html")]
    public void A_setting_cannot_point_the_view_elsewhere(string server, string page)
    {
        HTTP_URL.Configure(new HTTP_URL.Pages { Server = "http://good.example" });
        string[] before = All();
        Assert.Throws<ArgumentException>(() => HTTP_URL.Configure(new HTTP_URL.Pages { Server = server, Privacy = page }));
        Assert.Equal(before, All());
    }
}
