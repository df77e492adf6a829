using Xiangqi.Engine;
using Xiangqi.Game.Shell.Panels;
using Xiangqi.Host;

namespace Xiangqi.Desktop.Tests;

/// <summary>The local server's database on a full disk while the game runs.</summary>
[Collection(StartupStatics.Name)]
public class FullDiskTests
{
    [Fact]
    public async Task A_database_the_server_cannot_write_is_told_once_on_screen_and_the_home_stays_usable()
    {
        DesktopProgram.MachineWatch? watch = null;
        var told = 0;
        await using var boot = await BootWorld.StartAsync(databaseUnwritable: (file, cause) =>
        {
            Interlocked.Increment(ref told);
            watch?.TellDatabaseUnwritable(file);
        });
        watch = new GameObject(boot.World, "DesktopWatch").AddComponent<DesktopProgram.MachineWatch>();
        GameObject.DontDestroyOnLoad(watch.GameObject);
        boot.BootWithConsent();
        // Registered, the disk fills up: the home's sign-in (a new day's calendar) and its other writes fail.
        boot.RunUntil(() => boot.User.entity.user.unionid.Length > 0, "the registration");
        boot.Server.Switches.DiskFull = true;
        boot.RunUntil(() => boot.AtHome, "the home scene");
        boot.RunUntil(() => told > 0, "a failed write");
        var host = DesktopHost.Install(boot.World, new HostSettings { ReplyDelay = 0 });
        watch.Host = host;

        boot.RunUntil(() => host.OpenViews.Contains("problem"), "the notice");
        var notice = boot.World.Find("HostOverlay/problem/panel")!;
        Assert.Equal("无法保存进度", notice.Transform.Find("title")!.GameObject.GetComponent<TextLabel>()!.Text);
        Assert.Contains(DesktopProgram.DatabaseFile, notice.Transform.Find("body")!.GameObject.GetComponent<TextLabel>()!.Text);
        Assert.True(boot.Driver.Tap("HostOverlay/problem/panel/yes"));
        boot.RunFor(0.5f);

        // Told once however many writes fail; the home still answers its buttons.
        Assert.DoesNotContain("problem", host.OpenViews);
        Assert.Equal(keyMonitor.getInstance().CurrentReceiver, boot.World.Find("PanelHome"));
        boot.Tap("PanelHome/down/menu");
        Assert.True(boot.World.Find("PanelHome/down/menu")!.Transform.Find("ban")!.GameObject.ActiveSelf);
        boot.RunFor(1);
        Assert.DoesNotContain("problem", host.OpenViews);
    }
}
