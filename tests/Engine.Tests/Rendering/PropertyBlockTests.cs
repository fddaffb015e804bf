/*
 * Checks the ways render settings are stored and shared: property blocks, materials, shader
 * globals, the list of live renderers and the sun. A MaterialPropertyBlock holds typed values
 * under ids from Shader.PropertyToID, and a renderer copies the block when it is set, leaving the
 * shared material alone. RenderWorld.Current and the shader globals belong to the running
 * HeadlessHost, so tests that use scene objects create a host first.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Xunit;

namespace Splinerush.Engine.Tests.Rendering;

public class PropertyBlockTests
{
    [Fact]
    public void ValuesOfEveryKindRoundTripAndOverwriteInPlace()
    {
        var block = new MaterialPropertyBlock();
        var tex = new Texture2D(2, 2);
        var m = Matrix4x4.CreateTranslation(1, 2, 3);
        block.SetColor("_Color", Color.red);
        block.SetTexture("_MainTex", tex);
        block.SetFloat("_Fade", 0.5f);
        block.SetMatrix("_CurrentToPreviousViewProjectionMatrix", m);
        // The second write to _Color replaces the first, so the block holds four entries, not
        // five.
        block.SetColor("_Color", Color.blue);
        Assert.Equal(4, block.Count);
        Assert.Equal(Color.blue, block.GetColor("_Color"));
        Assert.Same(tex, block.GetTexture("_MainTex"));
        Assert.Equal(0.5f, block.GetFloat("_Fade"));
        Assert.Equal(m, block.GetMatrix("_CurrentToPreviousViewProjectionMatrix"));
        Assert.False(block.HasProperty("_Distance"));
        // Entries are looked up by kind as well as by id, so asking for a colour under a texture's
        // name fails instead of returning something converted.
        Assert.False(block.TryGetColor(Shader.PropertyToID("_MainTex"), out _)); // a texture is not a colour
        block.Clear();
        Assert.True(block.isEmpty);
        Assert.Null(block.GetTexture("_MainTex"));
    }

    [Fact]
    public void SettingAgainAllocatesNothing()
    {
        var block = new MaterialPropertyBlock();
        int id = MaterialPropertyBlock.ColorId;
        // The first writes create the entries outside the measured part; the loop then only
        // overwrites them.
        block.SetColor(id, Color.red);
        block.SetFloat("_Fade", 0f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Looking up the id of a known name is inside the loop on purpose, as it must not allocate
        // either.
        for (int i = 0; i < 1000; i++) { block.SetColor(id, new Color(i / 1000f, 0, 0)); block.SetFloat(Shader.PropertyToID("_Fade"), i); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void PropertyIdsAreStableAndNamed()
    {
        Assert.Equal(Shader.PropertyToID("_Color"), MaterialPropertyBlock.ColorId);
        // Ids can be turned back into the names they were made from.
        Assert.Equal("_MainTex", Shader.NameOf(MaterialPropertyBlock.MainTexId));
        Assert.NotEqual(Shader.PropertyToID("_BlurTex"), Shader.PropertyToID("_MaskTex"));
    }

    /// <summary>
    /// Builds an active renderer with a box mesh, which therefore joins the current RenderWorld.
    /// The material may be null, as in the test that only counts renderers.
    /// </summary>
    static MeshRenderer MakeRenderer(Material shared)
    {
        var o = new SceneObject("Car");
        o.AddComponent<MeshFilter>().sharedMesh = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.white).ToMesh();
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = shared;
        return r;
    }

    [Fact]
    public void RendererKeepsACopyAndNeverTouchesTheSharedMaterial()
    {
        using var host = new HeadlessHost();
        var shared = new Material(ShaderNames.Lit);
        var r1 = MakeRenderer(shared); var r2 = MakeRenderer(shared);
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.red);
        // One block serves both renderers in turn, which works only because SetPropertyBlock
        // copies the values at the time of the call.
        r1.SetPropertyBlock(block);
        block.SetColor("_Color", Color.green);
        r2.SetPropertyBlock(block);
        block.SetColor("_Color", Color.blue); // changing the block later changes neither renderer

        var read = new MaterialPropertyBlock();
        r1.GetPropertyBlock(read); Assert.Equal(Color.red, read.GetColor("_Color"));
        // The same read block is filled again, so its old contents must be replaced.
        r2.GetPropertyBlock(read); Assert.Equal(Color.green, read.GetColor("_Color"));
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, r1.sharedMaterial);

        // Setting null removes the renderer's block. Reading it afterwards empties the target
        // block, so green from the earlier read does not linger.
        r1.SetPropertyBlock(null);
        Assert.False(r1.HasPropertyBlock);
        r1.GetPropertyBlock(read);
        Assert.True(read.isEmpty);
    }

    [Fact]
    public void ClonedRendererGetsItsOwnBlock()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("Car");
        template.AddComponent<MeshFilter>();
        var tr = template.AddComponent<MeshRenderer>();
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.red);
        tr.SetPropertyBlock(block);

        var a = SceneObject.Instantiate(template).GetComponent<MeshRenderer>();
        var b = SceneObject.Instantiate(template).GetComponent<MeshRenderer>();
        // Recolours the clone a only. If the clones shared the template's block, b would turn blue
        // as well.
        block.SetColor("_Color", Color.blue);
        a.SetPropertyBlock(block);
        var read = new MaterialPropertyBlock();
        b.GetPropertyBlock(read);
        Assert.Equal(Color.red, read.GetColor("_Color"));
        // The clone must find the mesh filter on its own object, not the template's.
        Assert.Same(b.gameObject.GetComponent<MeshFilter>(), b.meshFilter);
    }

    [Fact]
    public void RenderersJoinTheWorldWhenEnabledAndLeaveWhenDisabledOrDestroyed()
    {
        using var host = new HeadlessHost();
        var world = RenderWorld.Current;
        var r1 = MakeRenderer(null); var r2 = MakeRenderer(null); var r3 = MakeRenderer(null);
        Assert.Equal(3, world.renderers.Count);
        // Disabling the component and deactivating its object both take a renderer out, which
        // leaves r3 alone in the list.
        r1.enabled = false;
        r2.gameObject.SetActive(false);
        Assert.Equal(1, world.renderers.Count);
        Assert.Same(r3, world.renderers[0]);
        r2.gameObject.SetActive(true);
        SceneObject.Destroy(r3.gameObject);
        // The step comes before the check, so the test does not rely on Destroy acting at once.
        host.Step();
        Assert.Equal(1, world.renderers.Count);
        // r2 is back after its object was activated again, while r1 is still disabled.
        Assert.Same(r2, world.renderers[0]);

        // A second host brings a new, empty world, even though the first has not been disposed
        // yet.
        using var fresh = new HeadlessHost();
        Assert.Equal(0, RenderWorld.Current.renderers.Count);
        Assert.NotSame(world, RenderWorld.Current);
    }

    [Fact]
    public void MaterialCopyIsIndependentAndGlobalsAreKeptPerRuntime()
    {
        using var host = new HeadlessHost();
        var a = new Material(ShaderNames.MotionBlur) { color = Color.red };
        a.SetFloat("_Distance", 0.9f);
        // The copy takes over the colour and then changes its own _Distance; 0.9 must remain in
        // the source.
        var b = new Material(a);
        b.SetFloat("_Distance", 0.1f);
        Assert.Equal(0.9f, a.GetFloat("_Distance"));
        Assert.Equal(Color.red, b.color);

        var mask = new Texture2D(4, 4);
        Shader.SetGlobalTexture("_MaskTex", mask);
        Assert.Same(mask, Shader.GetGlobalTexture("_MaskTex"));
        // Starting another host hides the global set under the first one.
        using var fresh = new HeadlessHost();
        Assert.Null(Shader.GetGlobalTexture("_MaskTex"));
    }

    [Fact]
    public void SunResolvesFromTheSettingThenTheFirstDirectionalLight()
    {
        using var host = new HeadlessHost();
        // There is no light yet, so the setting decides. Its length of 2 shows that the result is
        // normalised.
        RenderSettings.Current.sunDirection = new Vector3(0, -2, 0);
        RenderSettings.ResolveSun(out var dir, out _, out _);
        Assert.Equal(new Vector3(0, -1, 0), dir);
        var light = new SceneObject("Sun").AddComponent<Light>();
        // Turning +z by 90 degrees about x gives -y, exact only within float rounding, hence the
        // distance check below.
        light.transform.Rotation = Mathf.Euler(90f, 0, 0); // forward turned to point down
        light.intensity = 0.7f;
        RenderSettings.ResolveSun(out dir, out _, out float intensity);
        Assert.True(Vector3.Distance(new Vector3(0, -1, 0), dir) < 1e-4f);
        // The setting also points down, so it is the intensity that shows the light was read.
        Assert.Equal(0.7f, intensity);
    }
}
