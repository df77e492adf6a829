using Xiangqi.Engine;
using Xiangqi.Engine.Backends.Headless;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.Tests.Shell.Panels;

public class TabRowTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Only_the_chosen_tab_is_larger_and_in_the_chosen_look(int chosen)
    {
        var (world, _) = HeadlessWorld.Create();
        var tabs = Enumerable.Range(0, 3).Select(i => new GameObject(world, "tab" + i)).ToList();
        foreach (var tab in tabs) tab.AddComponent<SlicedSprite>(s => s.SpriteName = "red");
        TabRow.Choose(tabs, 0, 1.3f, "red", "wood");

        TabRow.Choose(tabs, chosen, 1.3f, "red", "wood");

        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(i == chosen ? "red" : "wood", tabs[i].GetComponent<SlicedSprite>()!.SpriteName);
            Assert.Equal(i == chosen ? 1.3f : 1f, tabs[i].Transform.LocalScale.X);
        }
    }
}
