/*
 * Chains a camera's active post-process effects: the scene image goes into the first, each result
 * feeds the next, and the last writes the camera's output rectangle. Run drives the chain and
 * keeps the camera and output in fields, which Blit reads when an effect calls back with a null
 * destination. Temporaries come from a pool that lives until Dispose, so steady frames make no new
 * textures.
 */
using System.Numerics;
using Raylib_cs;
using Splinerush.Engine.Rendering;
using Camera = Splinerush.Engine.Rendering.Camera;
using EngineMaterial = Splinerush.Engine.Rendering.Material;
using EngineRenderTexture = Splinerush.Engine.Rendering.RenderTexture;
using EngineTexture = Splinerush.Engine.Rendering.Texture;

namespace Splinerush.Desktop.Rendering;

/// <summary>Runs a camera's effects from its image to its output, handing them temporaries and blits.</summary>
sealed class PostProcessRunner : IRenderCommands, IDisposable
{
    readonly RaylibRenderBackend backend;
    /// <summary>
    /// Every temporary made is in "all", which owns it; "free" holds those of them not lent out
    /// now.
    /// </summary>
    readonly List<EngineRenderTexture> free = new(), all = new();
    readonly List<IPostProcess> active = new();
    static readonly int blurTexId = Engine.Rendering.Shader.PropertyToID("_BlurTex"), maskTexId = Engine.Rendering.Shader.PropertyToID("_MaskTex");

    Camera cam;
    EngineRenderTexture output;
    (int x, int y, int w, int h) outputRect;

    public PostProcessRunner(RaylibRenderBackend backend) { this.backend = backend; }

    public int screenWidth => outputRect.w;
    public int screenHeight => outputRect.h;

    public void Run(Camera c, EngineRenderTexture image, EngineRenderTexture finalOutput, (int x, int y, int w, int h) rect)
    {
        cam = c; output = finalOutput; outputRect = rect;
        active.Clear();
        var effects = c.PostProcesses;
        for (int i = 0; i < effects.Count; i++) if (effects[i].isActive) active.Add(effects[i]);
        var src = image;
        int width = image.width, height = image.height;
        // Without effects this copy still has to happen: it stretches a scene drawn at reduced
        // scale onto the output.
        if (active.Count == 0) Blit(image, null);
        for (int i = 0; i < active.Count; i++)
        {
            // A null destination means the final output. With three effects the path is image, T1,
            // T2, output; T1 goes back to the pool after the second effect, so a fourth would
            // reuse it.
            var dst = i == active.Count - 1 ? null : GetTemporary(width, height);
            // When the last effect throws, its input is copied to the output, so the window still
            // gets a picture.
            try { active[i].OnRenderImage(src, dst, this); }
            catch (Exception e) { Engine.Log.Error($"Post-process {active[i].GetType().Name}: {e}"); if (dst == null) Blit(src, null); }
            if (src != image) ReleaseTemporary(src);
            src = dst;
        }
        cam = null;
    }

    public EngineRenderTexture GetTemporary(int width, int height)
    {
        width = Math.Max(1, width); height = Math.Max(1, height);
        // Only an exact size match is reused, and its old pixels are still in it.
        for (int i = 0; i < free.Count; i++)
            if (free[i].width == width && free[i].height == height) { var rt = free[i]; free.RemoveAt(i); return rt; }
        var made = new EngineRenderTexture(width, height, 24, "Temporary");
        all.Add(made);
        return made;
    }

    public void ReleaseTemporary(EngineRenderTexture texture)
    {
        // Textures from elsewhere and second releases are ignored; a texture listed twice as free
        // would be lent to two users at once.
        if (texture != null && all.Contains(texture) && !free.Contains(texture)) free.Add(texture);
    }

    public void Blit(EngineTexture source, EngineRenderTexture destination, EngineMaterial material = null, int pass = 0)
    {
        var shaders = backend.Shaders;
        var prog = material == null ? shaders.Blit : shaders.Find(material.shaderName, pass) ?? shaders.Blit;
        if (destination != null) backend.BindTarget(destination, 0, 0, destination.width, destination.height);
        else backend.BindTarget(output, outputRect.x, outputRect.y, outputRect.w, outputRect.h);
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        var tex = TextureCache.Get(source, out bool bottomUp);
        backend.BeginFullScreen(prog);
        if (prog != shaders.Blit)
        {
            // Globals go first so that the material's value wins where both set a property. This
            // has to follow BeginFullScreen, whose program switch forgets bound samplers.
            var globals = RenderWorld.Current.globals;
            prog.Apply(globals);
            if (material != null) prog.Apply(material.properties);
            bool hasMask = (globals.TryGetTexture(maskTexId, out var m) && m != null) || (material != null && material.properties.TryGetTexture(maskTexId, out var mm) && mm != null);
            prog.Set("_HasMask", hasMask ? 1f : 0f);
            prog.Set("_HasBlur", material != null && material.properties.TryGetTexture(blurTexId, out var bt) && bt != null ? 1f : 0f);
            if (cam != null)
            {
                uint depth = RaylibRenderBackend.SceneDepth(cam);
                int loc = prog.Location("_CameraDepthTexture");
                // Raylib binds a sampler by texture id alone, so the size given here does not
                // matter.
                if (depth != 0 && loc >= 0) Raylib.SetShaderValueTexture(prog.shader, loc, new Raylib_cs.Texture2D { Id = depth, Width = 1, Height = 1, Mipmaps = 1 });
            }
        }
        // Straight copy: effects may keep data in alpha.
        Rlgl.DisableColorBlend();
        backend.EndFullScreen(skyCorners: false, flipV: !bottomUp, tex.Id);
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        foreach (var rt in all) rt.Dispose();
        all.Clear(); free.Clear();
    }
}
