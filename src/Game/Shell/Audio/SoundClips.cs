using System.Collections.Concurrent;
using Xiangqi.Engine;
using Xiangqi.Game.Art.Sounds;

namespace Xiangqi.Game.Shell;

/// <summary>
/// The synthesised clips, made once per process and registered with a world's audio on first use,
/// so no clip is made twice and none is made before it is needed (unless warmed up ahead).
/// </summary>
public static class SoundClips
{
    static readonly ConcurrentDictionary<string, Lazy<byte[]>> Made = new(StringComparer.Ordinal);

    static Lazy<byte[]> Clip(string name) => Made.GetOrAdd(name, n => new Lazy<byte[]>(() => SoundBank.Wav(n)));

    static byte[] Wav(string name) => Clip(name).Value;

    /// <summary>
    /// Makes the clips one after the other, in the given order, on one thread of their own, so
    /// their first use does not wait for the synthesis and the start-up's painting and loading
    /// keep the other cores (a pool worker a clip took them all).
    /// </summary>
    public static void WarmUp(IEnumerable<string> names)
    {
        var known = names.Where(SoundBank.Names.Contains).ToList();
        WorkerPriority.Start(() => known.ForEach(n => Wav(n)), "sound clips");
    }

    /// <summary>True when the clip is made; otherwise it is being made, and false.</summary>
    public static bool IsMade(string name)
    {
        if (Made.TryGetValue(name, out var made)) return made.IsValueCreated;
        if (!SoundBank.Names.Contains(name)) return false;
        // Listed before it is made, so a clip being made is not asked for again.
        var clip = Clip(name);
        ThreadPool.QueueUserWorkItem(_ => _ = clip.Value);
        return false;
    }

    /// <summary>The clip registered in <paramref name="world"/>'s audio under <paramref name="name"/>; null for a name the bank does not know.</summary>
    public static AudioClip? Ensure(World world, string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (world.Audio.Clip(name) is { } clip) return clip;
        if (!SoundBank.Names.Contains(name))
        {
            Log.Warn($"no sound clip named '{name}'");
            return null;
        }
        return world.Audio.Register(name, Wav(name));
    }

    /// <summary>
    /// Adds a new source with <paramref name="clip"/> to <paramref name="owner"/>'s object, plays it after
    /// <paramref name="before"/> seconds and removes the source <paramref name="after"/> seconds after the
    /// clip's end. Several overlap, each with its own source.
    /// </summary>
    public static AudioSource? PlayOneShot(Behaviour owner, string? clip, float volume, float before, float after)
    {
        if (!owner.GameObject.ActiveInHierarchy || Ensure(owner.World, clip) is not { } c) return null;
        var source = owner.GameObject.AddComponent<AudioSource>(s => { s.Clip = c.Name; s.Volume = volume; });
        if (before <= 0) source.Play();
        owner.StartCoroutine(PlayThenRemove(source, c.Length, before, after));
        return source;
    }

    static System.Collections.IEnumerator PlayThenRemove(AudioSource source, float length, float before, float after)
    {
        if (before > 0)
        {
            yield return Wait.Seconds(before);
            source.Play();
        }
        yield return Wait.Seconds(length + Math.Max(0, after));
        GameObject.Destroy(source);
    }
}
