namespace Tintvale.Platform.Rendering;

public enum DrawKind
{
    Sprite,
    Text,
    Mesh,
}

/// <summary>One recorded command; only the member matching <see cref="Kind"/> is set.</summary>
public readonly record struct DrawCommand(DrawKind Kind, SpriteDraw Sprite, TextDraw Text, MeshDraw Mesh)
{
    public object? Owner => Kind switch
    {
        DrawKind.Sprite => Sprite.Owner,
        DrawKind.Text => Text.Owner,
        _ => Mesh.Owner,
    };
}

/// <summary>Keeps the draw commands of the last frame (tests, headless host). Reuses its buffer between frames.</summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly List<DrawCommand> _commands = new(2048);

    public IReadOnlyList<DrawCommand> Commands => _commands;

    public FrameInfo Frame { get; private set; }

    public int FramesDrawn { get; private set; }

    public void BeginFrame(in FrameInfo frame)
    {
        Frame = frame;
        _commands.Clear();
    }

    public void DrawSprite(in SpriteDraw draw) => _commands.Add(new DrawCommand(DrawKind.Sprite, draw, default, default));

    public void DrawText(in TextDraw draw) => _commands.Add(new DrawCommand(DrawKind.Text, default, draw, default));

    public void DrawMesh(in MeshDraw draw) => _commands.Add(new DrawCommand(DrawKind.Mesh, default, default, draw));

    public void EndFrame() => FramesDrawn++;

    /// <summary>Draws the last recorded frame again, command for command, into <paramref name="target"/> (valid until
    /// the frame's scene draws again: mesh segments point into its buffers).</summary>
    public void ReplayInto(IRenderer target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.BeginFrame(Frame);
        foreach (var command in _commands)
        {
            switch (command.Kind)
            {
                case DrawKind.Sprite:
                    target.DrawSprite(command.Sprite);
                    break;
                case DrawKind.Text:
                    target.DrawText(command.Text);
                    break;
                default:
                    target.DrawMesh(command.Mesh);
                    break;
            }
        }
        target.EndFrame();
    }

    public IEnumerable<TextDraw> Texts => _commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text);

    public IEnumerable<SpriteDraw> Sprites => _commands.Where(c => c.Kind == DrawKind.Sprite).Select(c => c.Sprite);

    public IEnumerable<MeshDraw> Meshes => _commands.Where(c => c.Kind == DrawKind.Mesh).Select(c => c.Mesh);

    /// <summary>Index of the first command drawn for <paramref name="owner"/> (a component), or -1.</summary>
    public int IndexOf(object owner)
    {
        for (var i = 0; i < _commands.Count; i++)
        {
            if (ReferenceEquals(_commands[i].Owner, owner))
            {
                return i;
            }
        }
        return -1;
    }
}
