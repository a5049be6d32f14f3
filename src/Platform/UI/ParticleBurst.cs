using System.Numerics;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Platform.UI;

/// <summary>
/// Emits <see cref="Count"/> particles at once from the node's pivot (in the node's local space): random lifetime,
/// speed within the cone <see cref="Direction"/> ± <see cref="Spread"/>/2, gravity, start rotation and spin, start
/// colour random between <see cref="StartColorA"/> and <see cref="StartColorB"/>. Fades out over the last part of life.
/// </summary>
public sealed class ParticleBurst : Graphic
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _alive;

    public ParticleBurst() => RaycastTarget = false;

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Rotation;
        public float Spin;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
    }

    /// <summary>Particle image; null = plain squares.</summary>
    public Sprite? Sprite { get; set; }

    public int Count { get; set; } = 30;

    public float LifetimeMin { get; set; } = 0.8f;

    public float LifetimeMax { get; set; } = 1.4f;

    public float SpeedMin { get; set; } = 400f;

    public float SpeedMax { get; set; } = 900f;

    /// <summary>Degrees; 90 = up.</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Cone width in degrees; 360 = every direction.</summary>
    public float Spread { get; set; } = 360f;

    /// <summary>Acceleration in local units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -1200f);

    public float StartRotationMin { get; set; }

    public float StartRotationMax { get; set; } = 360f;

    /// <summary>Degrees per second.</summary>
    public float SpinMin { get; set; } = -360f;

    public float SpinMax { get; set; } = 360f;

    public float SizeMin { get; set; } = 20f;

    public float SizeMax { get; set; } = 36f;

    public Color StartColorA { get; set; } = Color.White;

    public Color StartColorB { get; set; } = Color.White;

    /// <summary>Share of the lifetime, at its end, over which a particle fades to transparent.</summary>
    public float FadeOutShare { get; set; } = 0.3f;

    /// <summary>Simulate in real time (keeps going at time scale 0).</summary>
    public bool UseUnscaledTime { get; set; }

    public bool PlayOnEnable { get; set; }

    public int AliveCount => _alive;

    public bool IsPlaying => _alive > 0;

    public override Texture? MainTexture => Sprite?.Texture;

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    /// <summary>Emits a new burst (particles of an earlier burst keep flying).</summary>
    public void Play()
    {
        var random = SceneObject.Runtime.Random;
        var needed = _alive + Math.Max(0, Count);
        if (_particles.Length < needed)
        {
            Array.Resize(ref _particles, Math.Max(needed, _particles.Length * 2));
        }
        for (var i = 0; i < Count; i++)
        {
            var angle = (Direction + random.Range(-Spread / 2f, Spread / 2f)) * (MathF.PI / 180f);
            var speed = random.Range(SpeedMin, SpeedMax);
            _particles[_alive++] = new Particle
            {
                Position = Vector2.Zero,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Rotation = random.Range(StartRotationMin, StartRotationMax),
                Spin = random.Range(SpinMin, SpinMax),
                Lifetime = MathF.Max(0.01f, random.Range(LifetimeMin, LifetimeMax)),
                Size = random.Range(SizeMin, SizeMax),
                Color = Color.Lerp(StartColorA, StartColorB, random.Value),
            };
        }
    }

    /// <summary>Removes every particle.</summary>
    public void Stop() => _alive = 0;

    protected internal override void Update()
    {
        if (_alive == 0)
        {
            return;
        }
        var clock = SceneObject.Runtime.Clock;
        var dt = UseUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime;
        var gravity = Gravity;
        for (var i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_alive];
                i--;
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
    }

    protected internal override void Draw(DrawContext context)
    {
        if (_alive == 0 || context.Alpha <= 0f)
        {
            return;
        }
        var node = Node;
        var world = node.LocalToWorld;
        var baseRotation = node.WorldRotation;
        var scale = node.LossyScale;
        var texture = Sprite?.Texture ?? Texture.White;
        var source = Sprite?.SourceRect ?? new Rect(0, 0, 1, 1);
        var aspect = Sprite is { Height: > 0 } s ? s.Width / s.Height : 1f;
        var pivot = new Vector2(0.5f, 0.5f);
        for (var i = 0; i < _alive; i++)
        {
            ref readonly var p = ref _particles[i];
            var remaining = 1f - p.Age / p.Lifetime;
            var fade = FadeOutShare > 0f ? MathF.Min(1f, remaining / FadeOutShare) : 1f;
            var c = p.Color * Color;
            context.Renderer.DrawSprite(new SpriteDraw(texture, source, Vector2.Transform(p.Position, world),
                new Vector2(p.Size * aspect, p.Size), pivot, baseRotation + p.Rotation, scale,
                context.Tint(c.WithAlpha(c.A * fade)), context.Clip, this));
        }
    }
}
