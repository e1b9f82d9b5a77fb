/*
 * Mirrors engine textures onto the GPU and turns a frame's two draw lists into batched quads. Draw
 * first passes both lists through UploadDirty, then DrawFrame sets blending and hands each list to
 * DrawList, which flushes the batch whenever the clip, the program or a hole material changes. Gpu
 * is the way to every GPU texture: it uploads, sets filter and wrap, and stamps the frame of last
 * use, by which Evict later drops entries. The current program, material and clip are shared
 * between DrawList and Flush. Read relies on a flag left by Draw to know whether the offscreen
 * target already holds the frame. All of it needs the window's OpenGL context, from the
 * constructor to Dispose.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Holdout.Engine.Raylib;

/// <summary>
/// Draws a <see cref="RenderFrame"/> into the window or an offscreen target through rlgl's batch: world quads
/// through the camera, then screen quads, with the engine's shaders and clip rectangles.
/// Engine textures are uploaded when first drawn and again whenever they are dirty.
/// </summary>
internal sealed unsafe class FrameRenderer : IDisposable
{
    sealed class GpuTexture
    {
        public Texture2D Texture;
        /// <summary>
        /// Revision, Filter and Wrap start at -1, which is meant to match no real value, so the
        /// first Gpu call uploads the pixels and sets both modes.
        /// </summary>
        public int Revision = -1;
        public int LastUsedFrame;
        public FilterMode Filter = (FilterMode)(-1);
        public TextureWrapMode Wrap = (TextureWrapMode)(-1);
    }

    sealed class Program
    {
        public Raylib_cs.Shader Shader;
        /// <summary>
        /// True when the program takes values from the material, so that a new material ends the
        /// batch. Without them, quads of different materials can share one.
        /// </summary>
        public bool HasUniforms;
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);

        public int Location(string name)
        {
            // A name the shader lacks gives -1, which is cached too, so OpenGL is asked once for
            // each name; the setters skip a negative location.
            if (!Locations.TryGetValue(name, out int loc)) Locations[name] = loc = RL.GetShaderLocation(Shader, name);
            return loc;
        }
    }

    /// <summary>
    /// Evict runs on every 120th frame, so an unused texture goes 601 to 720 frames after its last
    /// use: one last drawn in frame 1 survives the check at 600 (599 frames) and goes at 720.
    /// </summary>
    const int EvictAfterFrames = 600;
    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>
    /// Keyed by object identity: two textures with equal contents have an entry each. The entry
    /// keeps its Texture reachable until Evict or Dispose removes it.
    /// </summary>
    readonly Dictionary<Texture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    readonly Program sprite, holes;
    readonly HashSet<string> warnedShaders = new(StringComparer.Ordinal);
    /// <summary>
    /// Bound by ApplyUniforms when a hole material sets no hole texture (white) or no blood texture
    /// (fully transparent).
    /// </summary>
    readonly Texture whiteDecal, clearDecal;
    RenderTexture2D target;
    int frameNumber;

    public FrameRenderer()
    {
        sprite = Load(Shaders.SpriteFragment, hasUniforms: false);
        holes = Load(Shaders.HolesFragment, hasUniforms: true);
        whiteDecal = Texture.White;
        clearDecal = new Texture(1, 1, name: "clear decal");
        clearDecal.Fill(new Color32(0, 0, 0, 0));
    }

    static Program Load(string fragment, bool hasUniforms)
    {
        var shader = RL.LoadShaderFromMemory(Shaders.Vertex, fragment);
        if (!RL.IsShaderValid(shader)) throw new InvalidOperationException("The GPU could not compile the engine's shaders (OpenGL 3.3 needed).");
        return new Program { Shader = shader, HasUniforms = hasUniforms };
    }

    /// <summary>
    /// Its Id is 0 until a frame is first drawn offscreen. A change of size unloads it and makes
    /// another, so a copy kept by a caller goes stale.
    /// </summary>
    public RenderTexture2D Target => target;
    /// <summary>
    /// Counted from the start of the last Draw; a Read that has to upload adds to it.
    /// </summary>
    public int UploadsLastFrame { get; private set; }

    /// <summary>
    /// Draws the frame: into the offscreen target of the given size, or, without
    /// <paramref name="intoTarget"/>, into what is bound now (the window's back buffer, between
    /// the window library's begin and end of drawing).
    /// </summary>
    public void Draw(RenderFrame frame, int width, int height, bool intoTarget)
    {
        frameNumber++;
        UploadsLastFrame = 0;
        // Uploads come before any quad is queued. Replacing a texture in mid-batch would unload an
        // id that queued quads still refer to.
        UploadDirty(frame.World);
        UploadDirty(frame.Screen);
        if (intoTarget) DrawIntoTarget(frame, width, height);
        else DrawFrame(frame, height);
        targetHoldsLastFrame = intoTarget;
        if (frameNumber % 120 == 0) Evict();
    }

    /// <summary>
    /// Set by Draw alone. Read does not set it after its own redraw, so each further Read of a
    /// frame shown in the window draws it again.
    /// </summary>
    bool targetHoldsLastFrame;

    void DrawIntoTarget(RenderFrame frame, int width, int height)
    {
        EnsureTarget(width, height);
        RL.BeginTextureMode(target);
        DrawFrame(frame, height);
        RL.EndTextureMode();
    }

    void DrawFrame(RenderFrame frame, int height)
    {
        Rlgl.DisableBackfaceCulling();   // mirrored sprites turn their quads around
        // Colour blends by the source's alpha; the buffer's own alpha stays opaque. With the plain
        // alpha blend it would drop under translucent quads, and a target shown blended over
        // black would show them darker than the frame read back.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        // The custom mode uses the factors given just above. A quad of alpha 0.5 over an opaque
        // pixel leaves alpha 0.5 * 1 + 1 * (1 - 0.5) = 1.
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        var clear = (Color32)frame.ClearColor;
        // The clear colour's own alpha is ignored: the blend keeps the buffer opaque only if it
        // starts at 255.
        RL.ClearBackground(new Raylib_cs.Color(clear.R, clear.G, clear.B, (byte)255));
        DrawList(frame.World, frame.WorldToScreen, height);
        DrawList(frame.Screen, Matrix3x2.Identity, height);
        // The last quads are still queued here and must be drawn before their scissor box, shader
        // and blend mode are taken away.
        Flush();
        Rlgl.DisableScissorTest();
        RL.EndShaderMode();
        RL.EndBlendMode();
    }

    void EnsureTarget(int width, int height)
    {
        // The target is kept while the size stays the same, so steady drawing allocates nothing.
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height) return;
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        target = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(target.Texture, TextureFilter.Point);
    }

    // ---- drawing ----

    Program? currentProgram;
    /// <summary>
    /// The material whose uniforms the program now holds, compared by reference. Flush clears it,
    /// so values changed on a material between frames are applied again.
    /// </summary>
    Material? currentMaterial;
    int currentClip = int.MinValue;

    void DrawList(DrawList list, Matrix3x2 toScreen, int height)
    {
        var commands = list.Commands;
        // Clip numbers index this list's own ClipRects, so a number left from the previous list
        // means nothing here. int.MinValue makes the first command set the scissor state, even
        // when it has no clip.
        currentClip = int.MinValue;
        bool identity = toScreen.IsIdentity;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            // The clip first: its flush ends the shader in use, so the shader is chosen after it.
            if (c.Clip != currentClip)
            {
                Flush();
                currentClip = c.Clip;
                if (c.Clip < 0) Rlgl.DisableScissorTest();
                else
                {
                    var r = list.ClipRects[c.Clip];
                    Rlgl.EnableScissorTest();
                    // Scissor boxes use the framebuffer's bottom-left origin, as our clip rectangles do.
                    Rlgl.Scissor((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                }
            }

            var program = ProgramFor(c.Material);
            // The plain sprite program reads nothing from the material, so only a change of
            // program breaks its batch; the holes program also breaks it for each new material.
            if (program != currentProgram || (program.HasUniforms && !ReferenceEquals(c.Material, currentMaterial)))
            {
                // Flush clears the current program and material, so it has to come before they are
                // assigned.
                Flush();
                RL.BeginShaderMode(program.Shader);
                currentProgram = program;
                currentMaterial = c.Material;
                if (program.HasUniforms) ApplyUniforms(program, c.Material);
            }
            var gpu = Gpu(c.Texture);
            Vector2 p0 = c.P0, p1 = c.P1, p2 = c.P2, p3 = c.P3;
            if (!identity)
            {
                p0 = Vector2.Transform(p0, toScreen); p1 = Vector2.Transform(p1, toScreen);
                p2 = Vector2.Transform(p2, toScreen); p3 = Vector2.Transform(p3, toScreen);
            }
            // rlgl draws with y down from the top.
            Rlgl.CheckRenderBatchLimit(4);
            // Successive quads on the same texture join one draw call; a change of texture begins
            // another within the batch, with no flush.
            Rlgl.SetTexture(gpu.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
            // Each corner keeps its own texture coordinate, and only y is turned over: with a
            // height of 720, y = 100 is drawn at 620.
            Rlgl.TexCoord2f(c.Uv3.X, c.Uv3.Y); Rlgl.Vertex2f(p3.X, height - p3.Y);
            Rlgl.TexCoord2f(c.Uv0.X, c.Uv0.Y); Rlgl.Vertex2f(p0.X, height - p0.Y);
            Rlgl.TexCoord2f(c.Uv1.X, c.Uv1.Y); Rlgl.Vertex2f(p1.X, height - p1.Y);
            Rlgl.TexCoord2f(c.Uv2.X, c.Uv2.Y); Rlgl.Vertex2f(p2.X, height - p2.Y);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Draws what is queued under the state it was queued for, then forgets the program, so the
    /// next command has to choose its shader and uniforms anew.
    /// </summary>
    void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        if (currentProgram is not null)
        {
            RL.EndShaderMode();
            currentProgram = null;
            currentMaterial = null;
        }
    }

    Program ProgramFor(Material m)
    {
        var name = m.Shader.Name;
        switch (name)
        {
            case Engine.Shader.SpriteHolesName: return holes;
            case Engine.Shader.SpriteDefaultName or Engine.Shader.LineName or Engine.Shader.SpriteMaterialTextureName: return sprite;
        }
        // Add returns true only the first time, so an unknown shader is logged once for each name,
        // not for each quad.
        if (warnedShaders.Add(name)) Log.Warning($"Shader '{name}' has no GPU program here; drawn as a plain sprite.");
        return sprite;
    }

    void ApplyUniforms(Program p, Material m)
    {
        // Clamped because the array sent below has MaxHoles entries; a larger count would point
        // past it.
        SetInt(p, "CurrentHole", Math.Clamp(m.GetInt("CurrentHole"), 0, Engine.Shader.MaxHoles));
        // Left at 0 when unset: the shader then takes the size of the texture each quad is drawn with.
        SetInt(p, "_WidthMainTex", Math.Max(0, m.GetInt("_WidthMainTex")));
        SetInt(p, "_HeightMainTex", Math.Max(0, m.GetInt("_HeightMainTex")));
        SetVec4(p, "_HoleSize", m.GetVector("_HoleSize"));
        SetInt(p, "_HoleVariants", Math.Max(1, m.GetInt("_HoleVariants")));
        SetInt(p, "_BloodVariants", Math.Max(1, m.GetInt("_BloodVariants")));
        Span<Vector4> positions = stackalloc Vector4[Engine.Shader.MaxHoles];
        // The whole array is sent whatever CurrentHole says. Names count from 1 and elements from
        // 0: PositionHole1 fills element 0.
        for (int i = 0; i < positions.Length; i++) positions[i] = m.GetVector(HoleNames[i]);
        // OpenGL finds a uniform array by its first element; the values are then written from
        // there on.
        int at = p.Location("PositionHole[0]");
        if (at >= 0)
            fixed (Vector4* first = positions) RL.SetShaderValueV(p.Shader, at, first, ShaderUniformDataType.Vec4, positions.Length);
        // UploadDirty does not visit the two fallback textures, so they may be uploaded here. The
        // flush before ApplyUniforms has left no quads waiting.
        SetSampler(p, "_HoleTex", m.GetTexture("_HoleTex") ?? whiteDecal);
        SetSampler(p, "_BloodTex", m.GetTexture("_BloodTex") ?? clearDecal);
    }

    /// <summary>
    /// Built once, so that applying a material does not make MaxHoles strings each time.
    /// </summary>
    static readonly string[] HoleNames = MakeHoleNames();

    static string[] MakeHoleNames()
    {
        var names = new string[Engine.Shader.MaxHoles];
        for (int i = 0; i < names.Length; i++) names[i] = "PositionHole" + NumberText.Format(i + 1);
        return names;
    }

    static void SetInt(Program p, string name, int value)
    {
        int loc = p.Location(name);
        if (loc >= 0) RL.SetShaderValue(p.Shader, loc, &value, ShaderUniformDataType.Int);
    }

    static void SetVec4(Program p, string name, Vector4 v)
    {
        int loc = p.Location(name);
        if (loc >= 0) RL.SetShaderValue(p.Shader, loc, &v, ShaderUniformDataType.Vec4);
    }

    void SetSampler(Program p, string name, Texture t)
    {
        int loc = p.Location(name);
        if (loc >= 0) RL.SetShaderValueTexture(p.Shader, loc, Gpu(t).Texture);
    }

    // ---- textures ----

    void UploadDirty(DrawList list)
    {
        foreach (ref readonly var c in list.Commands)
        {
            Gpu(c.Texture);
            // Only the holes program samples textures beyond the quad's own.
            if (c.Material.Shader.Name == Engine.Shader.SpriteHolesName)
            {
                if (c.Material.GetTexture("_HoleTex") is { } h) Gpu(h);
                if (c.Material.GetTexture("_BloodTex") is { } b) Gpu(b);
            }
        }
    }

    GpuTexture Gpu(Texture t)
    {
        if (!textures.TryGetValue(t, out var g)) textures[t] = g = new GpuTexture();
        g.LastUsedFrame = frameNumber;
        if (g.Revision != t.Revision || t.IsDirty || g.Texture.Id == 0)
        {
            Upload(t, g);
            t.MarkUploaded();
        }
        // Checked after the upload, since Upload resets both modes when it makes a new GPU
        // texture.
        if (g.Filter != t.FilterMode)
        {
            g.Filter = t.FilterMode;
            // Trilinear needs mipmaps to blend between; a texture without them gets bilinear.
            RL.SetTextureFilter(g.Texture, t.FilterMode switch
            {
                FilterMode.Point => TextureFilter.Point,
                FilterMode.Trilinear when t.MipmapCount > 1 => TextureFilter.Trilinear,
                _ => TextureFilter.Bilinear,
            });
        }
        if (g.Wrap != t.WrapMode)
        {
            g.Wrap = t.WrapMode;
            RL.SetTextureWrap(g.Texture, t.WrapMode switch
            {
                TextureWrapMode.Repeat => TextureWrap.Repeat,
                TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
                _ => TextureWrap.Clamp,
            });
        }
        return g;
    }

    void Upload(Texture t, GpuTexture g)
    {
        UploadsLastFrame++;
        var pixels = t.RawPixels;
        fixed (Color32* data = pixels)
        {
            // Pixels of the same size are overwritten in place, which keeps filter and wrap. A new
            // size, such as 64x64 becoming 64x128, or a texture with mipmaps gets a new GPU
            // texture.
            bool sameSize = g.Texture.Id != 0 && g.Texture.Width == t.Width && g.Texture.Height == t.Height;
            if (sameSize && t.MipmapCount <= 1) RL.UpdateTexture(g.Texture, data);
            else
            {
                if (g.Texture.Id != 0) RL.UnloadTexture(g.Texture);
                // Pixel row 0 is the bottom row; texture coordinate v = 0 is the first row uploaded, so no flip is needed.
                var image = new Raylib_cs.Image { Data = data, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                // The image only borrows the pinned pixels, and loading copies them to the GPU. It
                // must not be unloaded, as that would free memory the image does not own.
                g.Texture = RL.LoadTextureFromImage(image);
                g.Filter = (FilterMode)(-1);
                g.Wrap = (TextureWrapMode)(-1);
            }
            if (t.MipmapCount > 1) RL.GenTextureMipmaps(ref g.Texture);
        }
        g.Revision = t.Revision;
    }

    void Evict()
    {
        // Keys are gathered first and removed after the walk; the list is made only if something
        // goes. An evicted texture drawn again gets a new entry and is uploaded afresh.
        List<Texture>? gone = null;
        foreach (var (t, g) in textures)
            if (t.IsDestroyed || frameNumber - g.LastUsedFrame > EvictAfterFrames) (gone ??= new()).Add(t);
        if (gone is null) return;
        foreach (var t in gone)
        {
            RL.UnloadTexture(textures[t].Texture);
            textures.Remove(t);
        }
    }

    public int TextureCount => textures.Count;

    /// <summary>
    /// The pixels of <paramref name="frame"/>, the frame drawn last, bottom row first (the
    /// framebuffer's own order). A frame drawn straight into the window is drawn once more, the
    /// same way, into the target to be read: the window's back buffer is gone once it is shown.
    /// </summary>
    public FrameImage Read(RenderFrame frame, int width, int height)
    {
        // No target can be made without an area, so an empty size gives one opaque black pixel.
        if (width <= 0 || height <= 0) return new FrameImage(1, 1, [new Color32(0, 0, 0, 255)]);
        if (!targetHoldsLastFrame)
        {
            UploadDirty(frame.World);
            UploadDirty(frame.Screen);
            DrawIntoTarget(frame, width, height);
        }
        // The image takes its size from the target, so width and height matter only when the frame
        // is redrawn above. Its memory is native and is freed in the finally block, after the
        // pixels are copied out.
        var image = RL.LoadImageFromTexture(target.Texture);
        try
        {
            int w = image.Width, h = image.Height;
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new Color32[w * h];
            new ReadOnlySpan<Color32>(image.Data, w * h).CopyTo(pixels);
            return new FrameImage(w, h, pixels);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>
    /// Frees the GPU copies only; the engine's Texture objects are left as they are. It must run
    /// while the OpenGL context still exists.
    /// </summary>
    public void Dispose()
    {
        foreach (var g in textures.Values) if (g.Texture.Id != 0) RL.UnloadTexture(g.Texture);
        textures.Clear();
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        RL.UnloadShader(sprite.Shader);
        RL.UnloadShader(holes.Shader);
    }
}
