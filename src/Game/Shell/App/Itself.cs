using Xiangqi.Engine;

namespace Xiangqi.Game.Shell;

/// <summary>Keeps its object alive across scene changes.</summary>
public sealed class Itself : Behaviour
{
    protected override void Start() => GameObject.DontDestroyOnLoad(GameObject);
}
