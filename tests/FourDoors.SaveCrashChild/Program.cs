using FourDoors.Engine.Save;
using FourDoors.Game.Platform;

// Usage: FourDoors.SaveCrashChild <folder>
// Holds the folder's lock and counts on from what the folder holds, flushing each number and then printing it, until killed.
// Every flush rewrites many keys, so a torn file would show as keys that disagree.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: FourDoors.SaveCrashChild <folder>");
    return 64;
}

// Holds the folder as the game does, so a test can start a second copy against it.
using SaveFolderLock? held = SaveFolderLock.TryTake(args[0]);
if (held is null)
{
    Console.Error.WriteLine("the folder is held by another process");
    return 4;
}

FileSaveStore store = FileSaveStore.Open(args[0], new StderrLog(), rules: new SaveRules { Lock = held });
if (store.Problem is not null)
{
    Console.Error.WriteLine(store.Problem);
    return 2;
}

for (int n = store.Read("Counter") + 1; ; n++)
{
    store.Write("Counter", n);
    for (int k = 0; k < 60; k++)
    {
        store.Write($"Filler{k}", n - k);
    }

    store.Flush();
    if (store.Problem is not null)
    {
        Console.Error.WriteLine(store.Problem);
        return 3;
    }

    Console.Out.Write($"{n}\n");
}

internal sealed class StderrLog : DevLog
{
    public void Info(string message)
    {
    }

    public void Error(string message) => Console.Error.WriteLine(message);
}
