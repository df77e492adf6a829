using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Engine.Backends.Headless;

namespace Xiangqi.Game.Tests.Shell;

public class ReplyWaitsTests
{
    /// <summary>Goes away some frames after it came, as a panel that a reply closes.</summary>
    sealed class LeavesSoon : Behaviour
    {
        int frames = 20;
        protected override void Update() { if (--frames == 0) GameObject.Destroy(GameObject); }
    }

    static GameObject Item(string name, float z, float size, List<string> clicks)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(0, 0, z);
        go.AddComponent<BoxCollider>(b => b.Size = new Vector2(size, size));
        go.AddComponent<Clickable>().Clicked += g => clicks.Add(g.Name);
        return go;
    }

    /// <summary>
    /// A tap waits for what covers its button (a panel that a reply closes) and then reaches the button;
    /// a cover that stays, or a button that never comes, fails the tap with the reason.
    /// </summary>
    [Theory]
    [InlineData("leaves", null)]
    [InlineData("stays", "covered by 'cover'")]
    [InlineData("no button", "no active object at 'missing'")]
    public void A_tap_waits_for_its_button_and_fails_naming_why_it_cannot_reach_it(string cover, string? failure)
    {
        var (world, _) = HeadlessWorld.Create();
        var clicks = new List<string>();
        Item("button", 0, 1, clicks);
        var over = Item("cover", -1, 4, clicks);
        if (cover == "leaves") over.AddComponent<LeavesSoon>();
        var path = cover == "no button" ? "missing" : "button";

        var tap = () => ReplyWaits.Tap(world, path, TimeSpan.FromSeconds(1));
        if (failure is null)
        {
            tap();
            Assert.Equal(["button"], clicks);
        }
        else
        {
            Assert.Contains(failure, Assert.Throws<TimeoutException>(tap).Message);
            Assert.Empty(clicks);
        }
    }
}
