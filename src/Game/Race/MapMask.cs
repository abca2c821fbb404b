using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Game.Race;

/// <summary>
/// A colour map over the track's ground: a square texture in the map colour with the areas in
/// the mask colour, bound to the material of the first mesh below. It can also fade out a
/// window of texels around a point, one step per frame.
/// </summary>
public sealed class MapMask : Behaviour
{
    public const string MainTex = "_MainTex";
    public const string SurfaceNoise = "_SurfaceNoise";

    public Texture2D? m_Texture;
    public Material? m_Material;

    /// <summary>World units per texel.</summary>
    public float m_Size = 1f;

    /// <summary>Window of <see cref="GetPosList"/>, in texels.</summary>
    public int Width;
    public int Length;
    public float m_ApplyTime = 0.5f;
    public MAPPos m_AlpahPos;
    public Color m_MapColor = Color.White;
    public Color m_MaskColor = Color.Clear;
    public Color m_TempColor;
    public int TextureSize = 128;

    /// <summary>The alpha at which a fading texel stops: the mask colour's alpha as the 8-bit texture stores it.</summary>
    public float m_AlphaValue;
    public MapMaskArea[] m_MapMaskArea = [];
    public List<MAPPos> m_MapPosAlpah = new();
    public List<float> m_MapAlpah = new();

    /// <summary>Sample the texels unblended, so areas keep sharp edges on the ground.</summary>
    public bool m_Crisp = true;

    // Our colours are 0..1 floats; the stop value is the alpha byte of the mask colour over 255.
    protected override void Awake() => m_AlphaValue = Quantize(m_MaskColor).A;

    protected override void Start() => SetTexture();

    /// <summary>Makes the texture, paints the map and its areas and binds it to the material.</summary>
    public void SetTexture()
    {
        m_Size = Transform.LocalScale.X / TextureSize;
        m_Material = GetComponentInChildren<MeshRenderer>(includeInactive: true)?.Material;

        m_Texture = new Texture2D(TextureSize, TextureSize) { Name = "MapMask", FilterMode = m_Crisp ? FilterMode.Point : FilterMode.Bilinear };
        m_TempColor = m_MapColor;
        m_Texture.Fill(Quantize(m_MapColor));
        var origin = Transform.Position;
        foreach (var area in m_MapMaskArea)
        {
            if (area is null)
                continue;
            Log.Info("SetTextture2D");
            area.SetTextture2D(m_Texture, m_Size, origin, m_MaskColor);
        }
        m_Texture.Apply();
        m_Material?.SetTexture(MainTex, m_Texture);
        m_Material?.SetTexture(SurfaceNoise, m_Texture);
    }

    /// <summary>Adds the fully opaque texels of the Width × Length window centred on <paramref name="pos"/> to the fade list.</summary>
    public void GetPosList(MAPPos pos)
    {
        if (Width <= 0 || m_Texture is null)
            return;
        int hw = (int)(Width * 0.5f);
        int hl = (int)(Length * 0.5f);
        for (int col = 0; col < Width; col++)
        {
            for (int row = 0; row < Length; row++)
            {
                var p = new MAPPos(pos.X - hw + col, pos.Y - hl + row);
                if (!OnTexture(p) || m_MapPosAlpah.Contains(p))
                    continue;
                if (m_Texture.GetPixel(p.X, p.Y).A == 1f)
                {
                    m_MapPosAlpah.Add(p);
                    m_MapAlpah.Add(1f);
                }
            }
        }
    }

    protected override void Update()
    {
        if (m_MapPosAlpah.Count == 0 || m_Texture is null)
            return;
        float step = Time.DeltaTime * 0.8f;
        for (int i = 0; i < m_MapPosAlpah.Count; i++)
        {
            var p = m_MapPosAlpah[i];
            float current = m_Texture.GetPixel(p.X, p.Y).A;
            // A texel already at 0 has nothing left to fade, whatever the stop value: drop it too.
            if (current == m_AlphaValue || current == 0f)
            {
                m_MapPosAlpah.RemoveAt(i);
                m_MapAlpah.RemoveAt(i);
                continue; // the next entry moved into this index: it waits for the next frame
            }
            // A frame's step spans several alpha bytes: land on the stop value instead of passing it.
            float a = MathF.Max(Mathf.MoveTowards(m_MapAlpah[i], 0f, step), m_AlphaValue);
            m_MapAlpah[i] = a;
            m_TempColor = m_TempColor with { A = a };
            m_Texture.SetPixel(p.X, p.Y, Quantize(m_TempColor));
        }
        m_Texture.Apply();
        m_Material?.SetTexture(MainTex, m_Texture);
    }

    private bool OnTexture(MAPPos p) => (uint)p.X < (uint)TextureSize && (uint)p.Y < (uint)TextureSize;

    /// <summary>The colour as the 8-bit texture stores it.</summary>
    public static Color Quantize(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static float Byte(float v) => Math.Clamp(MathF.Round(v * 255f), 0f, 255f) / 255f;
}
