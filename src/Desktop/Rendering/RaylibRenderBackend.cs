/*
 * Draws one frame of the render world through Raylib and its lower layer rlgl. Render sorts the
 * cameras and runs RenderCamera for each, which picks a target, clears it, draws the scene in a
 * fixed order from opaque to blended, and hands the image to the PostProcessRunner when there are
 * effects or a reduced scale. The draw methods share the current camera's vectors and matrices,
 * set by BeginCamera, so they work only between it and EndCamera. GL state is global: each step
 * puts back what it changed, and rlgl's batch is flushed before state changes that would affect
 * quads still waiting in it.
 */
using System.Numerics;
using Raylib_cs;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Camera = Splinerush.Engine.Rendering.Camera;
using EngineMaterial = Splinerush.Engine.Rendering.Material;
using EngineRenderTexture = Splinerush.Engine.Rendering.RenderTexture;
using EngineColor = Splinerush.Engine.Color;
using EngineBlend = Splinerush.Engine.Rendering.BlendMode;

namespace Splinerush.Desktop.Rendering;

/// <summary>
/// Draws the render world with Raylib: every enabled camera in depth order (into its render texture when it has
/// one), sky, lit flat-shaded meshes with fog, blob shadows, transparent meshes, particles, sprites and 3D texts,
/// then the camera's post-process effects. Leaves the screen in Raylib's 2D state for the UI drawn after it.
/// </summary>
public sealed class RaylibRenderBackend : IRenderBackend, IDisposable
{
    public readonly ShaderLibrary Shaders;
    /// <summary>Drawn after every camera, in screen space (the UI hooks in here).</summary>
    public readonly List<IRenderBackend> Overlays = new();

    /// <summary>
    /// The size of the 3D scene of cameras that draw to the window, against the window (upscaled in the final
    /// pass); the UI drawn after is always at full size.
    /// </summary>
    public float SceneScale = 1f;
    /// <summary>
    /// True computes the sky for every pixel; false bakes it once (again only when the level's sky changes) into a
    /// small longitude/latitude image and looks it up (the low preset).
    /// </summary>
    public bool SkyPerPixel = true;

    /// <summary>Figures of the last frame.</summary>
    public int DrawCalls { get; private set; }
    public int VisibleRenderers { get; private set; }
    public int ParticlesDrawn { get; private set; }
    /// <summary>Chunks of chunked meshes drawn, and all there were.</summary>
    public int ChunksDrawn { get; private set; }
    public int ChunksTotal { get; private set; }

    Raylib_cs.Material meshMaterial;
    readonly Raylib_cs.Texture2D softDot, blobTexture;
    readonly TextRasterizer texts = new();
    readonly PostProcessRunner post;

    /// <summary>
    /// Scratch list for SortCameras, kept between frames to save allocations. Render clears each
    /// entry as it takes it, so the array does not keep a camera alive.
    /// </summary>
    Camera[] cameraOrder = new Camera[8];
    /// <summary>
    /// Filled by DrawOpaque and emptied by DrawTransparent for the same camera. Only the first
    /// transparentCount entries count.
    /// </summary>
    TransparentItem[] transparent = new TransparentItem[64];
    int transparentCount;
    readonly TransparentComparer transparentComparer = new();
    readonly ChunkCulling chunkCulling = new();

    // Per camera.
    Camera cam;
    Vector3 camPos, camRight, camUp, camForward;
    Matrix4x4 view, projection;
    /// <summary>
    /// The stamp goes up by one for each camera drawn. A program whose entry in programStamp
    /// differs still holds an earlier camera's light, fog and eye position.
    /// </summary>
    int sceneUniformStamp, frame;
    readonly Dictionary<ShaderProgram, int> programStamp = new(ReferenceEqualityComparer.Instance);
    int screenW, screenH, errorsLogged;
    /// <summary>
    /// True from BeginCamera to EndCamera. It tells Render's error handling whether a pushed
    /// projection matrix still has to be popped; an effect that fails after EndCamera must not pop
    /// twice.
    /// </summary>
    bool cameraBegun;

    struct TransparentItem { public Renderer renderer; public float distance; }

    sealed class TransparentComparer : IComparer<TransparentItem>
    {
        public int Compare(TransparentItem a, TransparentItem b)
        {
            // The sorting order decides first; distance only breaks ties. The distances are
            // squared, which gives the same order without a square root.
            int o = a.renderer.sortingOrder.CompareTo(b.renderer.sortingOrder);
            return o != 0 ? o : b.distance.CompareTo(a.distance); // far to near
        }
    }

    public RaylibRenderBackend()
    {
        Shaders = new ShaderLibrary();
        meshMaterial = Raylib.LoadMaterialDefault();
        // Both images are white and fade to clear towards the rim, so the vertex colour alone
        // tints them. The density is the share of the radius that stays solid: of 32 pixels, about
        // 1.6 for the particle dot and 14.4 for the shadow blob.
        softDot = MakeRadial(64, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0), 0.05f);
        blobTexture = MakeRadial(64, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0), 0.45f);
        post = new PostProcessRunner(this);
    }

    static Raylib_cs.Texture2D MakeRadial(int size, Raylib_cs.Color inner, Raylib_cs.Color outer, float density)
    {
        var img = Raylib.GenImageGradientRadial(size, size, density, inner, outer);
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    // ---- the frame ----

    public void Render()
    {
        frame++;
        DrawCalls = 0; VisibleRenderers = 0; ParticlesDrawn = 0; ChunksDrawn = 0; ChunksTotal = 0;
        // The render size is in real pixels and is read anew each frame, so a resized window is
        // followed at once.
        screenW = Raylib.GetRenderWidth(); screenH = Raylib.GetRenderHeight();
        var world = RenderWorld.Current;
        int n = SortCameras(world.cameras);
        for (int i = 0; i < n; i++)
        {
            var c = cameraOrder[i];
            cameraOrder[i] = null;
            if (!c.isActiveAndEnabled) continue;
            try { RenderCamera(c, world); }
            catch (Exception e)
            {
                // A broken camera must not take the frame (and the UI over it) down; say so a few times only.
                if (errorsLogged++ < 5) Log.Error($"Rendering camera '{c.name}': {e}");
                if (cameraBegun) EndCamera();
                RestoreScreen2D();
            }
        }
        RestoreScreen2D();
        // Purge gets the same frame number that DrawText passed to Get, so it runs after all
        // cameras have asked for their texts.
        texts.Purge(frame);
        for (int i = 0; i < Overlays.Count; i++) Overlays[i].Render();
    }

    int SortCameras(Registry<Camera> cams)
    {
        // Insertion sort by rising depth, so higher depths draw over lower ones. The strict
        // comparison keeps it stable: depths 1, 0, 1 come out as 0, first 1, second 1, and cameras
        // of equal depth do not swap places between frames.
        int n = cams.Count;
        if (cameraOrder.Length < n) cameraOrder = new Camera[n * 2];
        for (int i = 0; i < n; i++)
        {
            var c = cams[i];
            int j = i;
            while (j > 0 && cameraOrder[j - 1].depth > c.depth) { cameraOrder[j] = cameraOrder[j - 1]; j--; }
            cameraOrder[j] = c;
        }
        return n;
    }

    void RenderCamera(Camera c, RenderWorld world)
    {
        cam = c;
        sceneUniformStamp++;
        bool hasPost = c.HasActivePostProcess;
        var output = c.targetTexture;
        if (output != null && output.IsDisposed) return; // its screen is gone
        int outW = output?.width ?? screenW, outH = output?.height ?? screenH;
        var (vx, vy, vw, vh) = Viewport(c, outW, outH);
        // This must come before the camera's own target is bound, because baking binds the sky
        // image as the target.
        if (!SkyPerPixel && c.clearFlags == CameraClearFlags.Skybox) EnsureBakedSky(world.environment);
        // Only cameras that draw to the window are scaled; a render texture keeps the size its
        // owner chose. Values from 0.999 up count as full size and save the extra pass.
        bool scaled = output == null && SceneScale < 0.999f;
        bool viaImage = hasPost || scaled;
        EngineRenderTexture target = output;
        if (viaImage)
        {
            // A 540x960 viewport at scale 0.67 gives an image of 362x643. At least one pixel is
            // kept on each side.
            int iw = scaled ? Math.Max(1, (int)MathF.Round(vw * SceneScale)) : vw, ih = scaled ? Math.Max(1, (int)MathF.Round(vh * SceneScale)) : vh;
            target = SceneBuffer(c, iw, ih);
            BindTarget(target, 0, 0, iw, ih);
            Clear(c, (0, 0, iw, ih));
        }
        else
        {
            // With neither effects nor scaling the scene goes straight into its viewport, without
            // an image in between.
            BindTarget(output, vx, vy, vw, vh);
            Clear(c, (vx, vy, vw, vh));
        }
        // Half the view height at one metre is tan(fov / 2), so a 960 pixel high target with a 60
        // degree field of view gives 960 / (2 × 0.577), about 831. It uses the height really drawn
        // into, so a scaled scene changes to far meshes sooner.
        pixelsAtOneMetre = (viaImage ? target.height : vh) / (2f * MathF.Tan(c.fieldOfView * Mathf.Deg2Rad * 0.5f));
        BeginCamera(c);
        DrawOpaque(world);
        // The sky goes after the opaque meshes at the far plane, so it is shaded only where nothing covers it.
        if (c.clearFlags == CameraClearFlags.Skybox) DrawSky(world.environment);
        // Blended things follow the opaque meshes and the sky, since they mix with the colour
        // already there. They test against the opaque depth but do not write any, so the order of
        // these calls is the order in which they cover each other.
        DrawShadows(world);
        DrawTransparent();
        DrawParticles(world);
        DrawSpritesAndTexts(world);
        EndCamera();

        // Effects write the window in their last pass; a scaled scene without effects is stretched onto it.
        if (viaImage) post.Run(c, target, output, (vx, vy, vw, vh));
        cam = null;
    }

    internal static (int x, int y, int w, int h) Viewport(Camera c, int w, int h)
    {
        var r = c.rect;
        // The camera's rect is in fractions of the target: (0.5, 0, 0.5, 1) on 540x960 becomes x
        // 270, y 0, 270 wide, 960 high. Y counts from the bottom, as GL's viewport does.
        int x = (int)MathF.Round(r.X * w), y = (int)MathF.Round(r.Y * h);
        return (x, y, Math.Max(1, (int)MathF.Round(r.Z * w)), Math.Max(1, (int)MathF.Round(r.W * h)));
    }

    static EngineRenderTexture SceneBuffer(Camera c, int w, int h)
    {
        // The image stays with the camera between frames. SceneDepth finds the depth texture
        // through the same field when an effect asks for it.
        c.sceneImage ??= new EngineRenderTexture(w, h, 24, SceneImageName);
        c.sceneImage.Resize(w, h);
        return c.sceneImage;
    }

    internal const string SceneImageName = "CameraImage";

    /// <summary>Scene images held for cameras with post effects.</summary>
    public static int SceneBufferCount => TextureCache.CountNamed(SceneImageName);

    /// <summary>Depth texture of the image the camera being finished was drawn into.</summary>
    internal static uint SceneDepth(Camera c) => c.sceneImage != null ? TextureCache.DepthOf(c.sceneImage) : 0;

    internal void BindTarget(EngineRenderTexture rt, int x, int y, int w, int h)
    {
        // Quads still in the batch belong to the old target, so they are drawn before the
        // framebuffer changes.
        Rlgl.DrawRenderBatchActive();
        if (rt != null) Rlgl.EnableFramebuffer(TextureCache.Ensure(rt).framebuffer);
        else Rlgl.DisableFramebuffer();
        Rlgl.Viewport(x, y, w, h);
    }

    static void Clear(Camera c, (int x, int y, int w, int h) area)
    {
        if (c.clearFlags == CameraClearFlags.Nothing) return;
        // A GL clear ignores the viewport. Without the scissor a camera covering part of the
        // target would wipe what other cameras drew beside it.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(area.x, area.y, area.w, area.h);
        // The horizon colour stays visible where DrawSky draws nothing, as in the solid colour
        // mode.
        var bg = c.clearFlags == CameraClearFlags.Skybox ? RenderSettings.Current.skyHorizonColor : c.backgroundColor;
        var col = RaylibColors.From(bg);
        Rlgl.ClearColor(col.R, col.G, col.B, 255);
        if (c.clearFlags == CameraClearFlags.Depth)
        {
            // ClearScreenBuffers clears colour and depth together, so colour writes are masked off
            // to keep the picture below. The mask must be opened again, or later draws would leave
            // no colour.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        else Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
    }

    void BeginCamera(Camera c)
    {
        view = c.worldToCameraMatrix;
        projection = c.projectionMatrix;
        var t = c.transform;
        camPos = t.Position; camRight = t.Right; camUp = t.Up; camForward = t.Forward;
        // The batch is drawn with the matrices in force when it is flushed, so older quads have to
        // go before they change. The push here is matched by the pop in EndCamera.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        cameraBegun = true;
    }

    void EndCamera()
    {
        cameraBegun = false;
        // Flushed first, while the camera's matrices still stand; the pop would move any waiting
        // quads.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }

    void RestoreScreen2D()
    {
        // Runs after the last camera and also after a failed one, so it assumes nothing about the
        // state it finds. The UI and the next camera both start from here.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenW, screenH);
        // Full-screen passes leave identity matrices behind; the UI draws in pixels.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // Bottom is screenH and top is 0, so y grows downwards from the top left corner, one unit
        // a pixel.
        Rlgl.Ortho(0, screenW, screenH, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }

    // ---- sky ----

    void DrawSky(RenderEnvironment env)
    {
        // The image can be missing even in baked mode, when the bake program is not valid; the sky
        // is then computed for each pixel.
        bool baked = !SkyPerPixel && bakedSky != null;
        var sky = baked ? Shaders.SkySample : Shaders.Sky;
        if (!sky.Valid || env.skyMode == SkyMode.SolidColor) return;
        Rlgl.DrawRenderBatchActive();
        // The depth test stays on so that the quad at the far plane fills only uncovered pixels.
        // Depth writes are off, so it leaves the scene's depth as it was.
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        BeginFullScreen(sky);
        // These are half the view's height and width at distance one: 60 degrees and an aspect of
        // 0.5625 give 0.577 and 0.325. The ray through clip corner (1, 1) is then camForward +
        // camRight × tx + camUp × ty.
        float ty = MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad * 0.5f), tx = ty * cam.aspect;
        sky.Set("camRight", camRight * tx);
        sky.Set("camUp", camUp * ty);
        sky.Set("camForward", camForward);
        // The baked image already holds the colours and the sun, so only the computed sky needs
        // them.
        if (!baked) SetSkyLook(sky, SkyKey.Of(env));
        EndFullScreen(skyCorners: true, flipV: false, baked ? TextureCache.Get(bakedSky).Id : Rlgl.GetTextureIdDefault());
        // The full-screen quad replaced both matrices with identity. The shadows, particles and
        // sprites drawn next need the camera's again.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Everything the sky's colour for a direction depends on: the level's sky and sun.</summary>
    readonly record struct SkyKey(Vector3 top, Vector3 horizon, Vector3 bottom, Vector3 sunDir, Vector3 sunColor, Vector4 parameters)
    {
        public static SkyKey Of(RenderEnvironment env)
        {
            // The sun's intensity is left out: the sky uses only its direction and colour, so a
            // change of intensity alone causes no new bake.
            RenderSettings.ResolveSun(out var sunDir, out var sunColor, out _);
            return new SkyKey(Rgb(env.skyTopColor), Rgb(env.skyHorizonColor), Rgb(env.skyBottomColor), sunDir, Rgb(sunColor),
                new Vector4(env.skyMode == SkyMode.Procedural ? 1f : 0f, env.sunSize, env.cloudCover, env.cloudSeed));
        }
    }

    static void SetSkyLook(ShaderProgram sky, in SkyKey k)
    {
        sky.Set("skyTop", k.top);
        sky.Set("skyHorizon", k.horizon);
        sky.Set("skyBottom", k.bottom);
        sky.Set("sunDir", k.sunDir);
        sky.Set("sunColor", k.sunColor);
        sky.Set("skyParams", k.parameters);
    }

    // 0.35 degrees a texel: below the low preset's own resolution (about 0.1 degree a pixel at 0.67 of 960).
    const int BakedSkyWidth = 1024, BakedSkyHeight = 512;
    EngineRenderTexture bakedSky;
    /// <summary>
    /// Describes the sky now in bakedSky and means nothing while that is null.
    /// </summary>
    SkyKey bakedKey;

    /// <summary>Bakes the sky into its image when there is none yet or the level's sky changed.</summary>
    void EnsureBakedSky(RenderEnvironment env)
    {
        var prog = Shaders.SkyBake;
        if (!prog.Valid || env.skyMode == SkyMode.SolidColor) return;
        var key = SkyKey.Of(env);
        // The key is a record struct, so this compares all its values. A changed cloud cover, for
        // example, bakes again, while an unchanged sky costs only this comparison.
        if (bakedSky != null && key == bakedKey) return;
        bakedSky ??= new EngineRenderTexture(BakedSkyWidth, BakedSkyHeight, 0, "BakedSky");
        BindTarget(bakedSky, 0, 0, BakedSkyWidth, BakedSkyHeight);
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        BeginFullScreen(prog);
        SetSkyLook(prog, key);
        EndFullScreen(skyCorners: true, flipV: false, Rlgl.GetTextureIdDefault());
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // Stored last, so a bake that throws does not pass for a finished one.
        bakedKey = key;
    }

    /// <summary>
    /// Starts a quad over the whole viewport with the given program and identity matrices. Set the program's uniforms
    /// (samplers above all) after this: switching programs flushes the batch, which forgets bound samplers.
    /// </summary>
    internal void BeginFullScreen(ShaderProgram program)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Raylib.BeginShaderMode(program.shader);
    }

    /// <summary>Draws the quad begun by <see cref="BeginFullScreen"/>; texcoords are clip xy for the sky, else 0..1.</summary>
    internal void EndFullScreen(bool skyCorners, bool flipV, uint texture)
    {
        // With w = 1 this becomes a window depth of 0.999995: just nearer than the cleared depth
        // of 1, so it shows on empty pixels, but behind practically all drawn geometry.
        const float FarPlane = 0.99999f;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // v0 belongs to the bottom edge. When flipped, the bottom reads v = 1, which suits images
        // stored with their top row first.
        float v0 = flipV ? 1f : 0f, v1 = flipV ? 0f : 1f;
        if (skyCorners)
        {
            Rlgl.TexCoord2f(-1, -1); Rlgl.Vertex3f(-1, -1, FarPlane);
            Rlgl.TexCoord2f(1, -1); Rlgl.Vertex3f(1, -1, FarPlane);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(1, 1, FarPlane);
            Rlgl.TexCoord2f(-1, 1); Rlgl.Vertex3f(-1, 1, FarPlane);
        }
        else
        {
            Rlgl.TexCoord2f(0, v0); Rlgl.Vertex3f(-1, -1, 0);
            Rlgl.TexCoord2f(1, v0); Rlgl.Vertex3f(1, -1, 0);
            Rlgl.TexCoord2f(1, v1); Rlgl.Vertex3f(1, 1, 0);
            Rlgl.TexCoord2f(0, v1); Rlgl.Vertex3f(-1, 1, 0);
        }
        Rlgl.End();
        // Drawn at once, while the quad's program, texture and matrices are still the ones in
        // force.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        DrawCalls++;
    }

    static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);

    // ---- meshes ----

    void DrawOpaque(RenderWorld world)
    {
        transparentCount = 0;
        var list = world.renderers;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer mr) continue;
            if (!cam.Draws(mr.gameObject.Layer)) continue;
            var mesh = mr.mesh;
            if (mesh == null) continue;
            var mat = mr.sharedMaterial;
            var b = mr.bounds;
            // Tests the sphere around the bounds, whose radius is half the box's diagonal. It may
            // keep a mesh that is just out of view.
            if (!cam.MaybeVisible(b.center, b.extents.Length())) continue;
            VisibleRenderers++;
            var filter = mr.meshFilter;
            // Compares the sphere's height in pixels with the filter's limit, multiplied out by
            // the distance to avoid a division. With a radius of 2, 831 pixels at one metre and a
            // distance of 100, the mesh is about 33 pixels high, so a limit of 40 picks the far
            // mesh.
            if (filter.farMesh != null && 2f * b.extents.Length() * pixelsAtOneMetre < filter.farBelowPixels * MathF.Max(Vector3.Distance(b.center, camPos), 0.01f))
                mesh = filter.farMesh;
            if (mat != null && mat.blendMode != EngineBlend.Opaque)
            {
                // Doubling keeps the growth rare; the larger array is kept for later cameras and
                // frames.
                if (transparentCount == transparent.Length) Array.Resize(ref transparent, transparentCount * 2);
                transparent[transparentCount++] = new TransparentItem { renderer = mr, distance = Vector3.DistanceSquared(b.center, camPos) };
                continue;
            }
            DrawMesh(mr, mesh, mat);
        }
    }

    // Pixels of picture height one metre covers one metre from the camera (for the far meshes' rule).
    float pixelsAtOneMetre;

    void DrawTransparent()
    {
        if (transparentCount == 0) return;
        Array.Sort(transparent, 0, transparentCount, transparentComparer);
        Rlgl.DrawRenderBatchActive();
        // Without depth writes, a pane does not hide another blended surface that is drawn after
        // it. Opaque meshes still cover both through the depth test.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < transparentCount; i++)
        {
            var mr = (MeshRenderer)transparent[i].renderer;
            var mat = mr.sharedMaterial;
            Rlgl.SetBlendMode(mat.blendMode == EngineBlend.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            DrawMesh(mr, mr.mesh, mat);
            // Cleared so that the array does not keep renderers of a level that has gone.
            transparent[i] = default;
        }
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
    }

    unsafe void DrawMesh(MeshRenderer mr, Engine.Rendering.Mesh mesh, EngineMaterial mat)
    {
        if (!MeshCache.TryGet(mesh, out var gpu)) return;
        // An unknown shader name or a missing material falls back to the lit program.
        var prog = (mat != null ? Shaders.Find(mat.shaderName, 0) : null) ?? Shaders.Lit;
        if (!prog.Valid) return;
        SceneUniforms(prog);
        var color = mat?.color ?? EngineColor.white;
        var tex = mat?.mainTexture;
        var block = mr.PropertyBlock;
        if (block != null)
        {
            // The renderer's own block overrides the shared material, so one material can serve
            // objects of different colours.
            if (block.TryGetColor(MaterialPropertyBlock.ColorId, out var bc)) color = bc;
            if (block.TryGetTexture(MaterialPropertyBlock.MainTexId, out var bt)) tex = bt;
        }
        if (prog != Shaders.Lit)
        {
            prog.BeginDirectTextures();
            // Applied in rising priority: globals, then the material, then the renderer's block,
            // so the most specific value is set last.
            prog.Apply(RenderWorld.Current.globals, directTextures: true);
            if (mat != null) prog.Apply(mat.properties, directTextures: true);
            prog.Apply(block, directTextures: true);
        }
        // Mesh uv (0,0) is the image's bottom left. Drawn-into textures are stored bottom-up already;
        // uploaded images keep row 0 (the top) at v = 0, so they are read with v flipped.
        var scale = mat?.mainTextureScale ?? Vector2.One;
        bool topDown = tex != null && tex is not EngineRenderTexture;
        prog.Set("uvTransform", topDown ? new Vector4(scale.X, -scale.Y, 0f, 1f) : new Vector4(scale.X, scale.Y, 0f, 0f));
        prog.Set("unlit", mat != null && mat.shaderName == ShaderNames.Unlit ? 1f : 0f);
        // One Raylib material serves all draws and is filled again for each. DrawChunks reads the
        // program, colour and texture from it, so these lines must come before either way of
        // drawing.
        meshMaterial.Shader = prog.shader;
        meshMaterial.Maps[0].Color = RaylibColors.From(color);
        meshMaterial.Maps[0].Texture = TextureCache.Get(tex);
        bool twoSided = mat != null && mat.doubleSided;
        if (twoSided) Rlgl.DisableBackfaceCulling();
        var model = mr.transform.LocalToWorld;
        if (mesh.Chunks != null) DrawChunks(gpu, mesh.Chunks, model);
        else { Raylib.DrawMesh(gpu, meshMaterial, Matrix4x4.Transpose(model)); DrawCalls++; }
        if (twoSided) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The chunks of a mesh the camera may see, as Raylib's mesh draw would set them up (the uploaded mesh has no
    /// index buffer, so a chunk is a range of vertices), one draw per run of neighbouring chunks.
    /// </summary>
    unsafe void DrawChunks(Raylib_cs.Mesh gpu, MeshChunk[] chunks, in Matrix4x4 model)
    {
        var env = RenderSettings.Current;
        chunkCulling.Collect(chunks, model, cam, camPos, env.fog ? env.fogEndDistance : 0f);
        ChunksDrawn += chunkCulling.ChunksVisible;
        ChunksTotal += chunks.Length;
        // Leaves before any GL state is touched, so nothing has to be put back.
        if (chunkCulling.RunCount == 0) return;
        var shader = meshMaterial.Shader;
        int* locs = shader.Locs;
        Rlgl.EnableShader(shader.Id);
        var c = meshMaterial.Maps[0].Color;
        float* diffuse = stackalloc float[4] { c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f };
        // A location below 0 means the program does not use that uniform, and it is skipped here
        // as in the checks below.
        if (locs[(int)ShaderLocationIndex.ColorDiffuse] >= 0) Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], diffuse, (int)ShaderUniformDataType.Vec4, 1);
        // Raylib matrices are column-vector ones: the transpose of ours.
        if (locs[(int)ShaderLocationIndex.MatrixModel] >= 0) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixModel], Matrix4x4.Transpose(model));
        // Normals need the transposed inverse of the model matrix. Raylib's model matrix is
        // already the transpose of ours, so the two transposes cancel and the plain inverse is
        // passed.
        Matrix4x4.Invert(model, out var inverse);
        if (locs[(int)ShaderLocationIndex.MatrixNormal] >= 0) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixNormal], inverse);
        // Our matrices take row vectors, so the product reads in the order applied: model, view,
        // projection. It is transposed once, at the end.
        if (locs[(int)ShaderLocationIndex.MatrixMvp] >= 0) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Transpose(model * view * projection));
        int unit = 0;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(meshMaterial.Maps[0].Texture.Id);
        if (locs[(int)ShaderLocationIndex.MapAlbedo] >= 0) Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        if (Rlgl.EnableVertexArray(gpu.VaoId))
        {
            for (int i = 0; i < chunkCulling.RunCount; i++)
            {
                // A run is a first vertex and a vertex count. Two neighbouring chunks of 300
                // vertices starting at 600 can go as one draw of 600.
                var (first, count) = chunkCulling.Run(i);
                Rlgl.DrawVertexArray(first, count);
                DrawCalls++;
            }
            Rlgl.DisableVertexArray();
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>Light, fog and eye position, set once per camera in each program that is used.</summary>
    void SceneUniforms(ShaderProgram prog)
    {
        // Many meshes share a program, so after its first use for this camera the call ends here.
        if (programStamp.TryGetValue(prog, out int stamp) && stamp == sceneUniformStamp) return;
        programStamp[prog] = sceneUniformStamp;
        var env = RenderSettings.Current;
        RenderSettings.ResolveSun(out var dir, out var sunColor, out float intensity);
        prog.Set("sunDir", Mathf.Normalized(dir));
        prog.Set("sunColor", Rgb(sunColor) * intensity);
        var amb = Rgb(env.ambientLight);
        prog.Set("ambientSky", amb);
        // Light from below is 55% of the ambient plus a tenth of the sky's bottom colour: 0.4 and
        // 0.5 in a channel give 0.22 + 0.05 = 0.27.
        prog.Set("ambientGround", amb * 0.55f + Rgb(env.skyBottomColor) * 0.1f);
        prog.Set("cameraPos", camPos);
        prog.Set("fogColor", Rgb(env.fogColor));
        prog.Set("fogParams", new Vector3(env.fogStartDistance, env.fogEndDistance, env.fog ? 1f : 0f));
    }

    // ---- blob shadows ----

    void DrawShadows(RenderWorld world)
    {
        var env = RenderSettings.Current;
        Rlgl.DrawRenderBatchActive();
        // Shadows lie almost in the ground's plane and may overlap; without depth writes they
        // blend instead of cutting into each other.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.SetTexture(blobTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        var rs = world.renderers;
        for (int i = 0; i < rs.Count; i++)
        {
            var r = rs[i];
            if (!r.castShadows || !cam.Draws(r.gameObject.Layer)) continue;
            var t = r.transform;
            Vector3 center; float w, l;
            if (r is MeshRenderer mr && mr.mesh != null)
            {
                // Uses the mesh's own box with the object's scale, not the world bounds, which
                // would swell as the object turns. Scales are taken as absolute values because a
                // mirrored object has negative ones. A box 2 wide and 4 long gets a shadow of 2.3
                // by 4.6.
                var mb = mr.mesh.bounds; var s = t.LossyScale;
                center = t.TransformPoint(mb.center);
                w = mb.size.X * MathF.Abs(s.X) * 1.15f; l = mb.size.Z * MathF.Abs(s.Z) * 1.15f;
                float bottom = center.Y - mb.extents.Y * MathF.Abs(s.Y);
                ShadowQuad(env, center, bottom, t.Forward, w, l, 0.6f, 6f);
            }
            else
            {
                var b = r.bounds;
                ShadowQuad(env, b.center, b.min.Y, t.Forward, b.size.X, b.size.Z, 0.5f, 6f);
            }
        }
        var blobs = world.blobShadows;
        for (int i = 0; i < blobs.Count; i++)
        {
            var bs = blobs[i];
            if (!cam.Draws(bs.gameObject.Layer)) continue;
            var t = bs.transform;
            var origin = t.TransformPoint(bs.offset);
            // The ground is searched from the offset point, but the height for fading is measured
            // from the transform itself. The second part of the size is the length along forward.
            ShadowQuad(env, origin, t.Position.Y, t.Forward, bs.size.X, bs.size.Y, bs.opacity, bs.fadeHeight);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        DrawCalls++;
    }

    void ShadowQuad(RenderEnvironment env, Vector3 origin, float ownBottom, Vector3 forward, float w, float l, float opacity, float fadeHeight)
    {
        Vector3 ground, normal;
        if (env.shadowGround != null)
        {
            // No ground within reach, for example off the edge of the road, means no shadow at
            // all.
            if (!env.shadowGround.TryGetGround(origin, env.shadowMaxDistance, out ground, out normal)) return;
        }
        else { ground = new Vector3(origin.X, ownBottom, origin.Z); normal = Mathf.Up; }
        float height = MathF.Max(0f, ownBottom - ground.Y);
        // Fades in a straight line with height: 1.5 above the ground with a fade height of 6
        // leaves 0.75, and from 6 up nothing is drawn. The lower limit of 0.01 prevents a division
        // by zero.
        float fade = 1f - Mathf.Clamp01(height / MathF.Max(0.01f, fadeHeight));
        if (fade <= 0f) return;
        if (!cam.MaybeVisible(ground, MathF.Max(w, l))) return;
        // Forward is laid into the ground's plane so that the quad follows a slope. An object
        // pointing straight along the normal leaves no direction, and the world's forward stands
        // in for it.
        var fwd = Mathf.Normalized(Mathf.ProjectOnPlane(forward, normal));
        if (fwd == Vector3.Zero) fwd = Mathf.Forward;
        var right = Vector3.Cross(normal, fwd);
        // Spreads a little as the object rises; lifted off the ground so it never fights it for depth.
        float grow = 1f + height * 0.15f;
        var c = ground + normal * 0.03f;
        var hx = right * (w * 0.5f * grow); var hz = fwd * (l * 0.5f * grow);
        var sc = env.shadowColor;
        // Opacity is raised by 1.6 and capped: 0.5 becomes 0.8, and 0.625 or more becomes 1 before
        // the fade.
        Rlgl.Color4ub(B(sc.r), B(sc.g), B(sc.b), B(sc.a * MathF.Min(1f, opacity * 1.6f) * fade));
        Vertex(c - hx - hz, 0, 0); Vertex(c + hx - hz, 1, 0); Vertex(c + hx + hz, 1, 1); Vertex(c - hx + hz, 0, 1);
    }

    static void Vertex(Vector3 p, float u, float v) { Rlgl.TexCoord2f(u, v); Rlgl.Vertex3f(p.X, p.Y, p.Z); }
    /// <summary>
    /// Rounds to the nearest step and clamps, so 0.5 gives 128 and colours brighter than 1 give 255
    /// instead of wrapping round.
    /// </summary>
    static byte B(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    // ---- particles ----

    void DrawParticles(RenderWorld world)
    {
        var systems = world.particleSystems;
        if (systems.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.particleCount == 0 || !cam.Draws(ps.gameObject.Layer)) continue;
            var mat = ps.material;
            var blend = mat != null && mat.blendMode == EngineBlend.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha;
            Rlgl.SetBlendMode(blend);
            // A material without a texture, or no material, draws as the soft round dot.
            var tex = mat?.mainTexture != null ? TextureCache.Get(mat.mainTexture) : softDot;
            var tint = mat?.color ?? EngineColor.white;
            var toWorld = ps.SimulationToWorld;
            bool local = ps.simulationSpace == ParticleSimulationSpace.Local;
            bool stretched = ps.renderMode == ParticleRenderMode.StretchedBillboard;
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            var parts = ps.Particles;
            for (int i = 0; i < parts.Length; i++)
            {
                ref readonly var p = ref parts[i];
                // Local particles move with their system and need its matrix; the others are
                // stored in world space already.
                var pos = local ? Vector3.Transform(p.position, toWorld) : p.position;
                var c = p.color * tint;
                Rlgl.Color4ub(B(c.r), B(c.g), B(c.b), B(c.a));
                float h = p.size * 0.5f;
                Vector3 ax, ay;
                if (stretched)
                {
                    var vel = local ? Vector3.TransformNormal(p.velocity, toWorld) : p.velocity;
                    float speed = vel.Length();
                    // A particle almost at rest has no usable direction, so it stretches along the
                    // camera's up.
                    var dir = speed > 1e-4f ? vel / speed : camUp;
                    // The side is at right angles to both the motion and the line of sight, which
                    // turns the streak's flat face to the camera. A particle flying straight at
                    // the eye gives zero, and the camera's right is used.
                    var side = Mathf.Normalized(Vector3.Cross(dir, pos - camPos));
                    if (side == Vector3.Zero) side = camRight;
                    ax = side * h;
                    // This is half the streak's length. Size 0.2, length scale 2, velocity scale
                    // 0.1 and speed 10 give 0.2 + 0.5 = 0.7, so the streak is 1.4 long.
                    ay = dir * (h * ps.lengthScale + speed * ps.velocityScale * 0.5f);
                }
                else if (p.rotation != 0f)
                {
                    float a = p.rotation * Mathf.Deg2Rad, cs = MathF.Cos(a), sn = MathF.Sin(a);
                    // Turns both axes in the picture plane, counter-clockwise for positive angles:
                    // at 90 degrees the right axis points up and the up axis points left.
                    ax = (camRight * cs + camUp * sn) * h; ay = (camUp * cs - camRight * sn) * h;
                }
                else { ax = camRight * h; ay = camUp * h; }
                Vertex(pos - ax - ay, 0, 1); Vertex(pos + ax - ay, 1, 1); Vertex(pos + ax + ay, 1, 0); Vertex(pos - ax + ay, 0, 0);
                ParticlesDrawn++;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            DrawCalls++;
        }
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    // ---- sprites and 3D texts ----

    void DrawSpritesAndTexts(RenderWorld world)
    {
        var rs = world.renderers;
        bool any = false;
        for (int i = 0; i < rs.Count; i++)
        {
            var r = rs[i];
            if (r is MeshRenderer || !cam.Draws(r.gameObject.Layer)) continue;
            // The state is changed at the first sprite or text found, so a scene without any costs
            // no flush.
            if (!any)
            {
                any = true;
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
            }
            if (r is TextMesh tm) DrawText(tm);
            else if (r is SpriteRenderer sr) DrawSprite(sr);
        }
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    void DrawText(TextMesh tm)
    {
        if (string.IsNullOrEmpty(tm.text)) return;
        var t = tm.transform;
        var pos = t.Position;
        if (!cam.MaybeVisible(pos, tm.bounds.extents.Length())) return;
        var tex = texts.Get(tm, frame);
        var s = t.LossyScale;
        // The character size is the height of one font size in pixels. A text image 64 pixels high
        // at font size 32 and character size 1 is 2 units high, and the width follows from the
        // image's proportions.
        float h = tm.characterSize * s.Y * (tex.Height / (float)Math.Max(8, tm.fontSize));
        float w = h * tex.Width / Math.Max(1, tex.Height);
        Vector3 right, up;
        if (tm.faceCamera) { right = camRight; up = camUp; }
        else { right = t.Right; up = t.Up; }
        // Anchors run in rows of three from the top left. Anchor 4 gives column 1 and row 1, which
        // moves the corner half a width left and half a height up, so the text is centred on its
        // position.
        int col = (int)tm.anchor % 3, row = (int)tm.anchor / 3;
        var origin = pos - right * (w * col * 0.5f) + up * (h * row * 0.5f);
        // origin is the top-left corner of the text's box.
        var tint = tm.PropertyBlock != null && tm.PropertyBlock.TryGetColor(MaterialPropertyBlock.ColorId, out var bc) ? bc : EngineColor.white;
        Quad(tex.Id, origin, right * w, -up * h, 0, 0, 1, 1, tint);
    }

    void DrawSprite(SpriteRenderer sr)
    {
        var sp = sr.sprite;
        if (sp?.texture == null) return;
        var t = sr.transform;
        var pos = t.Position;
        var size = sr.size * new Vector2(t.LossyScale.X, t.LossyScale.Y);
        if (!cam.MaybeVisible(pos, MathF.Max(size.X, size.Y))) return;
        var tex = TextureCache.Get(sp.texture);
        Vector3 right, up;
        if (sr.faceCamera) { right = camRight; up = camUp; } else { right = t.Right; up = t.Up; }
        // Turns the sprite's pixel rectangle into texture coordinates: x 64 and width 64 in a
        // texture 256 wide give 0.25 to 0.5. V counts from the top row, as uploaded images are
        // stored.
        float u0 = sp.x / (float)sp.texture.width, u1 = (sp.x + sp.w) / (float)sp.texture.width;
        float v0 = sp.y / (float)sp.texture.height, v1 = (sp.y + sp.h) / (float)sp.texture.height;
        // Flipping swaps the texture coordinates only, so the quad keeps its place and winding.
        if (sr.flipX) (u0, u1) = (u1, u0);
        if (sr.flipY) (v0, v1) = (v1, v0);
        var tint = sr.color;
        if (sr.PropertyBlock != null && sr.PropertyBlock.TryGetColor(MaterialPropertyBlock.ColorId, out var bc)) tint = bc;
        // The position is the sprite's centre, while Quad wants the top left corner.
        var origin = pos - right * (size.X * 0.5f) + up * (size.Y * 0.5f);
        Quad(tex.Id, origin, right * size.X, -up * size.Y, u0, v0, u1, v1, tint);
    }

    /// <summary>A textured quad from its top-left corner along two edges (across, down).</summary>
    void Quad(uint texture, Vector3 topLeft, Vector3 across, Vector3 down, float u0, float v0, float u1, float v1, EngineColor tint)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(B(tint.r), B(tint.g), B(tint.b), B(tint.a));
        // Corners go counter-clockwise from the bottom left, and v1 belongs to the lower edge
        // because v grows downwards here.
        Vertex(topLeft + down, u0, v1);
        Vertex(topLeft + across + down, u1, v1);
        Vertex(topLeft + across, u1, v0);
        Vertex(topLeft, u0, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        DrawCalls++;
    }

    public void Dispose()
    {
        // Needs the window's GL context still open. Owners of engine textures let go first, then
        // the caches free what is left. The two radial images were loaded directly from Raylib,
        // outside TextureCache, so they are unloaded by hand.
        texts.Dispose();
        post.Dispose();
        bakedSky?.Dispose();
        MeshCache.ReleaseAll();
        TextureCache.ReleaseAll();
        Shaders.Dispose();
        Raylib.UnloadTexture(softDot);
        Raylib.UnloadTexture(blobTexture);
    }
}
