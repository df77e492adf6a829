using System.Numerics;

namespace Xiangqi.Engine;

/// <summary>Plays sprite animation clips by name on the sprite renderer of its object.</summary>
public sealed class SpriteAnimator : Behaviour
{
    AnimationClip? clip;
    float elapsed;

    /// <summary>Raised when a clip plays to its end (each round of a looping clip).</summary>
    public event Action<SpriteAnimator, string>? Completed;

    public string? CurrentClip => clip?.Name;
    public bool IsPlaying { get; private set; }

    /// <summary>Starts <paramref name="name"/> from its first frame; an unknown name logs and plays nothing.</summary>
    public void Play(string name)
    {
        clip = World.Clips.Get(name);
        if (clip is null) { Log.Warn($"no animation clip named '{name}'"); IsPlaying = false; return; }
        elapsed = 0;
        IsPlaying = true;
        ShowFrame(0);
    }

    public void Stop() => IsPlaying = false;

    protected internal override void Update()
    {
        if (!IsPlaying || clip is null) return;
        elapsed += World.Clock.DeltaTime;
        var frame = (int)(elapsed * clip.FramesPerSecond);
        if (frame < clip.Frames.Count) { ShowFrame(frame); return; }
        var name = clip.Name;
        if (clip.Loop)
        {
            elapsed %= clip.Length;
            ShowFrame(Math.Min(clip.Frames.Count - 1, (int)(elapsed * clip.FramesPerSecond)));
        }
        else
        {
            ShowFrame(clip.Frames.Count - 1);
            IsPlaying = false;
        }
        Completed?.Invoke(this, name);
    }

    void ShowFrame(int i)
    {
        if (GameObject.GetComponent<SpriteRendererBase>() is { } r) r.SpriteName = clip!.Frames[i];
    }
}

/// <summary>A simple burst of particles flying out from the object, falling and fading.</summary>
public sealed class ParticleBurst : Renderer
{
    struct Particle { public Vector2 Pos, Vel; public float Age, Life, Size; }

    readonly List<Particle> particles = [];

    /// <summary>Sprite of each particle; without one, plain squares in <see cref="Renderer.Color"/>.</summary>
    public string? SpriteName { get; set; }
    public int Count { get; set; } = 24;
    public float MinSpeed { get; set; } = 2f;
    public float MaxSpeed { get; set; } = 6f;
    public float Lifetime { get; set; } = 0.8f;
    /// <summary>Particle size in world units.</summary>
    public float Size { get; set; } = 0.2f;
    public float Gravity { get; set; } = -9f;
    public bool PlayOnStart { get; set; }

    public bool IsPlaying => particles.Count > 0;
    public int Alive => particles.Count;

    protected internal override void Start() { if (PlayOnStart) Play(); }

    /// <summary>Emits <see cref="Count"/> particles at once (added to any still flying).</summary>
    public void Play()
    {
        var rnd = World.Random;
        for (var i = 0; i < Count; i++)
        {
            var a = (float)(rnd.NextDouble() * Math.PI * 2);
            var s = MinSpeed + (float)rnd.NextDouble() * (MaxSpeed - MinSpeed);
            particles.Add(new Particle
            {
                Vel = new Vector2(MathF.Cos(a), MathF.Sin(a)) * s,
                Life = Lifetime * (0.7f + 0.3f * (float)rnd.NextDouble()),
                Size = Size * (0.6f + 0.4f * (float)rnd.NextDouble()),
            });
        }
    }

    protected internal override void Update()
    {
        var dt = World.Clock.DeltaTime;
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) { particles.RemoveAt(i); continue; }
            p.Vel.Y += Gravity * dt;
            p.Pos += p.Vel * dt;
            particles[i] = p;
        }
    }

    protected internal override void Emit(DrawListBuilder draw)
    {
        foreach (var p in particles)
        {
            var fade = 1 - p.Age / p.Life;
            var s = p.Size * (0.5f + 0.5f * fade);
            var local = new Rect(p.Pos.X - s / 2, p.Pos.Y - s / 2, s, s);
            var tint = Color with { A = Color.A * fade };
            if (SpriteName is { } name && World.Sprites.Get(name) is not null)
                draw.Quad(Transform, local, new Rect(0, 0, 1, 1), tint, name);
            else
                draw.Quad(Transform, local, new Rect(0, 0, 1, 1), tint, null, DrawKind.Solid);
        }
    }
}
