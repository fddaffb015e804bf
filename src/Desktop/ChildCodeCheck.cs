using System.Diagnostics;
using Splinerush.Game.Levels;

namespace Splinerush.Desktop;

/// <summary>
/// The game's check of a pasted code: this program again with --check-code, the code on its standard input, its
/// verdict one line on standard output. A check that runs past its time is ended and the code refused.
/// </summary>
public static class ChildCodeCheck
{
    public static Task<CodeVerdict> Run(string code, TimeSpan limit) => Run(code, limit, StartInfo());

    /// <summary>As above with the check's command given (tests run the built program through the dotnet host).</summary>
    public static async Task<CodeVerdict> Run(string code, TimeSpan limit, ProcessStartInfo start)
    {
        if (start == null) return CodeVerdict.Refused("the validating run can't be checked here");
        Process p;
        try { p = Process.Start(start); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException) { return CodeVerdict.Refused("the validating run could not be checked: " + e.Message); }
        if (p == null) return CodeVerdict.Refused("the validating run could not be checked");
        using (p)
        using (var cut = new CancellationTokenSource(limit))
        {
            try
            {
                var output = p.StandardOutput.ReadToEndAsync(cut.Token);
                _ = p.StandardError.ReadToEndAsync(cut.Token);
                await p.StandardInput.WriteAsync(code.AsMemory(), cut.Token);
                p.StandardInput.Close();
                await p.WaitForExitAsync(cut.Token);
                return CodeCheck.Parse((await output).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault());
            }
            catch (OperationCanceledException)
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { /* it has exited already */ }
                return CodeVerdict.Refused($"checking the validating run took longer than {limit.TotalSeconds:0} s");
            }
            catch (IOException e) { return CodeVerdict.Refused("the validating run could not be checked: " + e.Message); }
        }
    }

    // The running program: its own executable, or the dotnet host with this assembly when run through it.
    public static ProcessStartInfo StartInfo()
    {
        string exe = Environment.ProcessPath;
        if (string.IsNullOrEmpty(exe)) return null;
        var start = new ProcessStartInfo(exe)
        {
            UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            // Beside the program, by name: an assembly's own location is empty in a single-file or native build.
            string dll = Path.Combine(AppContext.BaseDirectory, "Splinerush.dll");
            if (!File.Exists(dll)) return null;
            start.ArgumentList.Add(dll);
        }
        start.ArgumentList.Add("--check-code");
        return start;
    }
}
