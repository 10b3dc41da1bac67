using System.Reflection;

namespace FourDoors.Bench;

/// <summary>Where the repository, the two built programs and the content are, for this bench's configuration.</summary>
internal sealed record Layout(string Root, string Configuration, string GameDll, string BareDll, string ContentDir)
{
    public static Layout Find()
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

        var layout = new Layout(
            root.FullName,
            configuration,
            Path.Combine(root.FullName, "src", "FourDoors", "bin", configuration, tfm, "FourDoors.dll"),
            Path.Combine(root.FullName, "bench", "BareWindow", "bin", configuration, tfm, "BareWindow.dll"),
            // The copy built beside the game, which is what the game itself reads.
            Path.Combine(root.FullName, "src", "FourDoors", "bin", configuration, tfm, "content"));
        foreach (var file in new[] { layout.GameDll, layout.BareDll })
        {
            if (!File.Exists(file))
            {
                throw new BenchException($"{file} is missing: run the bench with dotnet run -c {configuration} --project bench/FourDoors.Bench, which builds it");
            }
        }

        return layout;
    }
}
