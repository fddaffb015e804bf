using Raylib_cs;
using Splinerush.Engine;

namespace Splinerush.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = Options.Parse(args, out var error);
        if (error != null) { Console.Error.WriteLine("Splinerush: " + error); Console.Error.WriteLine(Options.Usage); return 2; }
        if (options.Help) { Console.WriteLine(Options.Usage); return 0; }
        try { return new DesktopHost(options).Run(); }
        catch (DesktopHost.AlreadyRunningException e)
        {
            Console.Error.WriteLine("Splinerush: " + e.Message);
            return 1;
        }
        catch (DesktopHost.UsageException e)
        {
            Console.Error.WriteLine("Splinerush: " + e.Message);
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
    }
}
