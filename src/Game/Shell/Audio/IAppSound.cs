namespace Xiangqi.Game.Shell;

/// <summary>
/// The two sound operations the app state and the ad replies need from the sound facade: the
/// background music and the global mute. The facade installs itself as <see cref="App.Sound"/>.
/// </summary>
public interface IAppSound
{
    void playBG(bool isPlay);
    void muteall(bool isMute);
}
