namespace Xiangqi.Engine.Tests;

/// <summary>
/// Where a window test saves its pictures: the folder named by an environment variable, kept for a
/// look, or else a temporary folder that goes when the test is done.
/// </summary>
public sealed class CaptureFolder : IDisposable
{
    readonly bool temporary;

    public CaptureFolder(string variable, string prefix)
    {
        var keep = Environment.GetEnvironmentVariable(variable);
        temporary = string.IsNullOrEmpty(keep);
        Path = temporary ? Directory.CreateTempSubdirectory(prefix).FullName : Directory.CreateDirectory(keep!).FullName;
    }

    public string Path { get; }

    public void Dispose()
    {
        if (!temporary) return;
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
