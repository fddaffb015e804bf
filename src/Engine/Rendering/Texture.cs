namespace Splinerush.Engine.Rendering;

public enum FilterMode { Point, Bilinear }

/// <summary>Anything a material or UI image can sample. <see cref="Version"/> changes when the pixels do, so hosts re-upload.</summary>
public abstract class Texture : GpuResource
{
    public string name = "Texture";
    public int width { get; protected set; }
    public int height { get; protected set; }
    public FilterMode filterMode = FilterMode.Bilinear;
    public int Version { get; protected set; }
}

/// <summary>RGBA8 pixels in memory, row 0 at the top.</summary>
public sealed class Texture2D : Texture
{
    readonly byte[] data;
    // Its own lock: the pixel array is handed out, and whoever holds it may lock it for their own reasons.
    readonly object gate = new();
    Action<Texture2D> painter;
    volatile bool painted = true;
    bool painting;
    int failedPaints;
    /// <summary>A painter that throws is tried again on the next read, this many times in all, then the texture stays blank.</summary>
    public const int PaintAttempts = 3;

    /// <summary>The pixels, four bytes each; a texture made by <see cref="PaintedOnFirstUse"/> is painted on the first read.</summary>
    public byte[] pixels
    {
        get
        {
            if (!painted) PaintNow();
            return data;
        }
    }

    public Texture2D(int width, int height, string name = "Texture2D")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        this.width = width; this.height = height; this.name = name;
        data = new byte[width * height * 4];
    }

    /// <summary>
    /// A texture whose pixels <paramref name="paint"/> draws the first time anything reads them (any thread; the
    /// others wait). Pictures that may never be shown cost nothing until they are.
    /// </summary>
    public static Texture2D PaintedOnFirstUse(int width, int height, string name, Action<Texture2D> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        return new Texture2D(width, height, name) { painter = paint, painted = false };
    }

    /// <summary>True until the pixels of a texture painted on first use have been painted.</summary>
    public bool PaintPending => !painted;

    void PaintNow()
    {
        lock (gate)
        {
            // The painter itself reads the pixels it fills: let it through.
            if (painted || painting) return;
            painting = true;
            try
            {
                painter(this);
                painter = null;
                painted = true;
            }
            catch (Exception e)
            {
                // Not blank for good: what it half drew is wiped and the next reader tries again.
                Array.Clear(data);
                if (++failedPaints >= PaintAttempts) { painter = null; painted = true; }
                Log.Warning($"Texture '{name}' could not be painted (attempt {failedPaints} of {PaintAttempts}): {e.Message}");
                throw;
            }
            finally
            {
                painting = false;
                Version++;
            }
        }
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        pixels[i] = ToByte(c.r); pixels[i + 1] = ToByte(c.g); pixels[i + 2] = ToByte(c.b); pixels[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1); y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    public void Fill(Color c) { for (int y = 0; y < height; y++) for (int x = 0; x < width; x++) SetPixel(x, y, c); }

    /// <summary>Mark the pixels changed so the host uploads them again.</summary>
    public void Apply() { lock (gate) Version++; }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>A texture cameras draw into; the host owns its GPU side.</summary>
public sealed class RenderTexture : Texture
{
    public readonly int depth;
    public RenderTexture(int width, int height, int depth = 24, string name = "RenderTexture")
    {
        this.width = width; this.height = height; this.depth = depth; this.name = name;
    }
    /// <summary>Resize; the host recreates its target when <see cref="Texture.Version"/> changes.</summary>
    public void Resize(int w, int h) { if (w == width && h == height) return; width = w; height = h; Version++; }
}

/// <summary>A region of a texture used as an image, with a pivot and, for sliced images, borders in pixels.</summary>
public sealed class Sprite
{
    public string name;
    public Texture2D texture;
    /// <summary>Pixel rectangle in the texture: x, y (from the top), width, height.</summary>
    public int x, y, w, h;
    /// <summary>Border widths for nine-slicing: left, bottom, right, top (pixels).</summary>
    public float borderLeft, borderBottom, borderRight, borderTop;
    public float pixelsPerUnit = 100f;

    public Sprite(Texture2D texture, string name = null)
    {
        this.texture = texture; this.name = name ?? texture.name;
        x = 0; y = 0; w = texture.width; h = texture.height;
    }

    public Sprite(Texture2D texture, int x, int y, int w, int h, string name = null)
    {
        this.texture = texture; this.x = x; this.y = y; this.w = w; this.h = h; this.name = name ?? texture.name;
    }

    public bool HasBorder => borderLeft > 0 || borderRight > 0 || borderTop > 0 || borderBottom > 0;
}
