namespace Splinerush.Desktop.Rendering;

/// <summary>
/// Whether the GL we get is most likely drawn by the CPU (no GPU device nodes, or software forced). There a
/// multisampled window costs several milliseconds a frame for edges the race's blurred picture does not show.
/// </summary>
public static class SoftwareGl
{
    public static bool Likely =>
        Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true"
        || (OperatingSystem.IsLinux() && !Directory.Exists("/dev/dri"));
}
