using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;

namespace FourDoors.Bench;

/// <summary>
/// Where the repository, the two programs and the content are. The programs the bench starts are the
/// published builds, as players run them (precompiled, for this machine's runtime), published by the bench
/// into its own folder at the start of every run so they match the work tree.
/// </summary>
internal sealed record Layout(string Root, string Configuration, string Game, string Bare, string ContentDir)
{
    public static Layout Find(string work)
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var tfm = here.Name;
        var configuration = typeof(Layout).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Release";
        var root = here;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "FourDoors.slnx")))
        {
            root = root.Parent;
        }

        if (root == null)
        {
            throw new BenchException($"cannot find FourDoors.slnx above {AppContext.BaseDirectory}");
        }

        var published = Path.Combine(work, "published");
        var game = Publish(root.FullName, Path.Combine("src", "FourDoors"), Path.Combine(published, "game"), "FourDoors");
        var bare = Publish(root.FullName, Path.Combine("bench", "BareWindow"), Path.Combine(published, "bare"), "BareWindow");
        return new Layout(
            root.FullName,
            configuration,
            game,
            bare,
            // The copy built beside the game (the bench's own reference), which is what the in-process figures read.
            Path.Combine(root.FullName, "src", "FourDoors", "bin", configuration, tfm, "content"));
    }

    /// <summary>`dotnet publish -c Release` of the project; the path of its program.</summary>
    private static string Publish(string root, string project, string output, string name)
    {
        var clock = Stopwatch.StartNew();
        var info = new ProcessStartInfo("dotnet", ["publish", Path.Combine(root, project), "-c", "Release", "-o", output, "--nologo", "-v", "quiet"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(info) ?? throw new BenchException("cannot run dotnet publish");
        var said = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        var program = Path.Combine(output, OperatingSystem.IsWindows() ? name + ".exe" : name);
        if (process.ExitCode != 0 || !File.Exists(program))
        {
            throw new BenchException($"dotnet publish {project} failed ({process.ExitCode})\n{said.Result}{errors}");
        }

        var megabytes = new DirectoryInfo(output).EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length) / 1048576.0;
        Console.WriteLine($"published {project} for {RuntimeInformation.RuntimeIdentifier} in {clock.Elapsed.TotalSeconds:0.0} s: {megabytes:0.0} MB");
        return program;
    }
}
