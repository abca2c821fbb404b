using System.Numerics;
using System.Runtime.CompilerServices;
using RL = Raylib_cs;

namespace CheckpointRush.Engine.UI.Raylib;

/// <summary>
/// Collects a frame's UI quads in one vertex array and draws them with one call per run of the
/// same texture and clip: the vertices go to the device as they are (position, texture point,
/// colour), in one upload per frame. Uploading into the buffer again after a draw that reads it
/// makes a software renderer finish everything queued first (the whole scene), so runs are
/// recorded and drawn together at the end.
/// </summary>
internal sealed unsafe class RaylibQuadBatch : IDisposable
{
    public const int MaxQuads = 4096;

    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    private const string VertexShader = """
        #version 330
        in vec2 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform vec2 screenSize;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            // UI texture points run bottom-up; textures are stored top-down.
            fragTexCoord = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
            fragColor = vertexColor;
            gl_Position = vec4(vertexPosition.x / screenSize.x * 2.0 - 1.0, 1.0 - vertexPosition.y / screenSize.y * 2.0, 0.0, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    private readonly UIVertex[] _vertices = new UIVertex[MaxQuads * 4];
    private readonly List<Run> _runs = new();
    private readonly RL.Shader _shader;
    private readonly int _locScreen, _locTexture;
    private readonly uint _vao, _vbo, _ebo;
    private int _count;
    private UIRect? _clip;

    /// <summary>Quads from <see cref="Start"/> (in vertices) drawn with one texture and one clip.</summary>
    private record struct Run(int Start, int Count, uint Texture, UIRect? Clip);
    private float _screenW = 1f, _screenH = 1f;

    public RaylibQuadBatch()
    {
        _shader = RL.Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        _locScreen = RL.Raylib.GetShaderLocation(_shader, "screenSize");
        _locTexture = RL.Raylib.GetShaderLocation(_shader, "texture0");
        uint position = (uint)RL.Raylib.GetShaderLocationAttrib(_shader, "vertexPosition");
        uint uv = (uint)RL.Raylib.GetShaderLocationAttrib(_shader, "vertexTexCoord");
        uint color = (uint)RL.Raylib.GetShaderLocationAttrib(_shader, "vertexColor");

        int stride = Unsafe.SizeOf<UIVertex>();
        var probe = default(UIVertex);
        ref byte start = ref Unsafe.As<UIVertex, byte>(ref probe);
        int uvAt = (int)Unsafe.ByteOffset(ref start, ref Unsafe.As<Vector2, byte>(ref probe.UV));
        int colorAt = (int)Unsafe.ByteOffset(ref start, ref Unsafe.As<Color32, byte>(ref probe.Color));

        _vao = RL.Rlgl.LoadVertexArray();
        RL.Rlgl.EnableVertexArray(_vao);
        _vbo = RL.Rlgl.LoadVertexBuffer(null, _vertices.Length * stride, true);
        RL.Rlgl.SetVertexAttribute(position, 2, GlFloat, false, stride, 0);
        RL.Rlgl.EnableVertexAttribute(position);
        RL.Rlgl.SetVertexAttribute(uv, 2, GlFloat, false, stride, uvAt);
        RL.Rlgl.EnableVertexAttribute(uv);
        RL.Rlgl.SetVertexAttribute(color, 4, GlUnsignedByte, true, stride, colorAt);
        RL.Rlgl.EnableVertexAttribute(color);
        var indices = new ushort[MaxQuads * 6];
        for (int q = 0; q < MaxQuads; q++)
        {
            ushort v = (ushort)(q * 4);
            int i = q * 6;
            indices[i] = v; indices[i + 1] = (ushort)(v + 1); indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = v; indices[i + 4] = (ushort)(v + 2); indices[i + 5] = (ushort)(v + 3);
        }
        fixed (ushort* p = indices)
            _ebo = RL.Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        RL.Rlgl.DisableVertexArray();
    }

    /// <summary>Quads handed to the device since the frame began, and the draw calls they took.</summary>
    public int Quads { get; private set; }

    public int DrawCalls { get; private set; }

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        _screenW = Math.Max(1, screenWidth);
        _screenH = Math.Max(1, screenHeight);
        _count = 0;
        _runs.Clear();
        _clip = null;
        Quads = 0;
        DrawCalls = 0;
    }

    /// <summary>Quads added from now on are cut to <paramref name="clip"/> (screen pixels, top-left origin), or not at all.</summary>
    public void SetClip(UIRect? clip) => _clip = clip;

    public void Add(ReadOnlySpan<UIVertex> vertices, uint texture)
    {
        vertices = vertices[..(vertices.Length & ~3)]; // whole quads only
        while (vertices.Length > 0)
        {
            // More than the buffer holds in one frame: draw what is there and go on from the start.
            if (_count == _vertices.Length)
                Submit();
            int n = Math.Min(vertices.Length, _vertices.Length - _count) & ~3;
            // Quads go on the end of the last run while its texture and clip still hold.
            if (_runs.Count == 0 || _runs[^1].Texture != texture || _runs[^1].Clip != _clip)
                _runs.Add(new Run(_count, 0, texture, _clip));
            var run = _runs[^1];
            _runs[^1] = run with { Count = run.Count + n };
            vertices[..n].CopyTo(_vertices.AsSpan(_count));
            _count += n;
            vertices = vertices[n..];
        }
    }

    /// <summary>Uploads the frame's quads once and draws every run; call at the end of the UI's drawing.</summary>
    public void Submit()
    {
        if (_count == 0)
            return;
        int stride = Unsafe.SizeOf<UIVertex>();
        fixed (UIVertex* p = _vertices)
            RL.Rlgl.UpdateVertexBuffer(_vbo, p, _count * stride, 0);
        RL.Rlgl.EnableShader(_shader.Id);
        var screen = new Vector2(_screenW, _screenH);
        RL.Rlgl.SetUniform(_locScreen, &screen, (int)RL.ShaderUniformDataType.Vec2, 1);
        int slot = 0;
        RL.Rlgl.SetUniform(_locTexture, &slot, (int)RL.ShaderUniformDataType.Int, 1);
        RL.Rlgl.ActiveTextureSlot(0);
        RL.Rlgl.EnableVertexArray(_vao);
        UIRect? scissor = null;
        foreach (var run in _runs)
        {
            if (run.Clip != scissor)
            {
                Scissor(run.Clip);
                scissor = run.Clip;
                // The scissor call flushes the library's own batch, which may leave its shader and arrays bound.
                RL.Rlgl.EnableShader(_shader.Id);
                RL.Rlgl.EnableVertexArray(_vao);
            }
            RL.Rlgl.EnableTexture(run.Texture);
            // Indices name vertices absolutely, so a run starts at its own place in the index buffer.
            RL.Rlgl.DrawVertexArrayElements(run.Start / 4 * 6, run.Count / 4 * 6, null);
            DrawCalls++;
        }
        if (scissor is not null)
            Scissor(null);
        RL.Rlgl.DisableVertexArray();
        RL.Rlgl.DisableTexture();
        RL.Rlgl.DisableShader();
        Quads += _count / 4;
        _count = 0;
        _runs.Clear();
    }

    private static void Scissor(UIRect? clip)
    {
        if (clip is not { } r)
        {
            RL.Rlgl.DisableScissorTest();
            return;
        }
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        RL.Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), Math.Max(0, (int)MathF.Ceiling(r.YMax) - y));
    }

    public void Dispose()
    {
        RL.Rlgl.UnloadVertexArray(_vao);
        RL.Rlgl.UnloadVertexBuffer(_vbo);
        RL.Rlgl.UnloadVertexBuffer(_ebo);
        RL.Raylib.UnloadShader(_shader);
    }

}
