namespace Squadfire;

/// <summary>Entry point: the command line, the host and the first scene.</summary>
public static class Program
{
    public static int Main(string[] args) =>
        new App(AppScenes.Register) { CompileStartupAhead = true }.Run(args, Console.Out, Console.Error);

    /// <summary>Runs the app in this process with the given output streams and returns its exit status.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) =>
        new App(AppScenes.Register).Run(args, stdout, stderr);
}
