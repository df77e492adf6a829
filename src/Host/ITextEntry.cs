namespace Xiangqi.Host;

/// <summary>Typed characters and the clipboard, for the host's text input dialog.</summary>
public interface ITextEntry
{
    /// <summary>The characters typed since the last call.</summary>
    string TakeTyped();

    /// <summary>True once for each paste shortcut pressed since the last call.</summary>
    bool TakePaste();

    /// <summary>The clipboard's text, empty when none.</summary>
    string Clipboard { get; }
}

/// <summary>No keyboard: nothing is typed (headless runs).</summary>
public sealed class NoTextEntry : ITextEntry
{
    public string TakeTyped() => "";
    public bool TakePaste() => false;
    public string Clipboard => "";
}
