using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Engine.Backends.Headless;
using Xiangqi.Game.Scenes;

namespace Xiangqi.Game.Tests.Scenes;

public class PressTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.75f)]
    [InlineData(1.3f)]
    public void A_button_dips_while_pressed_and_gets_its_own_scale_back_after_every_press(float scale)
    {
        var (world, _) = HeadlessWorld.Create();
        world.MakeCurrent();
        var button = new GameObject(world, "button");
        var clicks = 0;
        UiParts.AddPress(button, new Vector2(2, 2), _ => clicks++);
        button.Transform.LocalScale = new Vector3(scale, scale, 1);

        for (var press = 1; press <= 2; press++)
        {
            world.Input.InjectPress(Vector2.Zero);
            world.Frame();
            Assert.Equal(scale * 0.94f, button.Transform.LocalScale.X, 4);
            Assert.Equal(1f, button.Transform.LocalScale.Z);
            world.Input.InjectRelease(Vector2.Zero);
            world.Frame();
            Assert.Equal(new Vector3(scale, scale, 1), button.Transform.LocalScale);
            Assert.Equal(press, clicks);
        }
    }
}
