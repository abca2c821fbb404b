using System.Numerics;
using System.Runtime.CompilerServices;
using RL = Raylib_cs;

namespace CheckpointRush.Engine.UI.Raylib;

/// <summary>
/// Collects UI quads in one vertex array and draws them with one call per run of the same
/// texture and clip: the vertices go to the device as they are (position, texture point,
/// colour), instead of through three native calls per vertex.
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
    private readonly RL.Shader _shader;
    private readonly int _locScreen, _locTexture;
    private readonly uint _vao, _vbo, _ebo;
    private int _count;
    private uint _texture;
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
        Quads = 0;
        DrawCalls = 0;
    }

    public void Add(ReadOnlySpan<UIVertex> vertices, uint texture)
    {
        vertices = vertices[..(vertices.Length & ~3)]; // whole quads only
        if (texture != _texture)
        {
            Flush();
            _texture = texture;
        }
        while (vertices.Length > 0)
        {
            if (_count == _vertices.Length)
                Flush();
            int n = Math.Min(vertices.Length, _vertices.Length - _count) & ~3;
            vertices[..n].CopyTo(_vertices.AsSpan(_count));
            _count += n;
            vertices = vertices[n..];
        }
    }

    /// <summary>Draws what is collected; call before anything else changes the device's state (clip, other drawing).</summary>
    public void Flush()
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
        RL.Rlgl.EnableTexture(_texture);
        RL.Rlgl.EnableVertexArray(_vao);
        RL.Rlgl.DrawVertexArrayElements(0, _count / 4 * 6, null);
        RL.Rlgl.DisableVertexArray();
        RL.Rlgl.DisableTexture();
        RL.Rlgl.DisableShader();
        Quads += _count / 4;
        DrawCalls++;
        _count = 0;
    }

    public void Dispose()
    {
        RL.Rlgl.UnloadVertexArray(_vao);
        RL.Rlgl.UnloadVertexBuffer(_vbo);
        RL.Rlgl.UnloadVertexBuffer(_ebo);
        RL.Raylib.UnloadShader(_shader);
    }

}
