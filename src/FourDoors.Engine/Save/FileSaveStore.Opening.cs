using System.Globalization;
using FourDoors.Game.Platform;

namespace FourDoors.Engine.Save;

/// <summary>Opening: the save read, a cut flush finished, damaged files set aside under a dated name, values checked against the game's rules.</summary>
public sealed partial class FileSaveStore
{
    private void Load()
    {
        try
        {
            _fs.CreateFolder(_folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // A folder the game may not look into may hold a saved game: it must never be written over
            // with a fresh one, even if it opens up later in the session.
            _savingBlocked = e is UnauthorizedAccessException;
            (_writeWords, _writeCause) = (InWords(e), CauseWords(e));
            _writeProblem = $"Progress is not being saved: {Reason(e)}.";
            _log.Error($"save store: cannot create the folder {_folder}: {e.GetType().Name}: {e.Message}");
            return;
        }

        var keptAside = new List<string>();
        var details = new List<string>();
        bool mainMissing = !Exists(MainPath);

        // A finished save.tmp is a flush cut before its last rename: newer than save.dat and save.bak
        // alike, so it wins over both, and the flush is finished as it would have been.
        Dictionary<string, int>? loaded = TryTemp(keptAside, details);
        bool fromTemp = loaded is not null;
        bool fromBackup = false;
        if (fromTemp)
        {
            FinishTemp(loaded!, mainMissing, keptAside, details);
        }
        else
        {
            loaded = TryLoad(MainPath, "save.damaged-", keptAside, details);
        }

        if (loaded is null)
        {
            // Either save.dat was damaged, or a crash landed between the two renames of a flush.
            loaded = TryLoad(BackupPath, "save.bak.damaged-", keptAside, details);
            fromBackup = loaded is not null;
            if (fromBackup && keptAside.Count == 0 && !_savingBlocked)
            {
                _log.Info($"save store: {MainName} missing, so {BackupName} was used (an interrupted save)");
            }
        }

        foreach ((string key, int value) in loaded ?? [])
        {
            _values[key] = value;
        }

        string next = fromTemp ? "play goes on from the last save made" : fromBackup ? "play goes on from the backup" : "play starts afresh";
        var nextWords = StoreWords.Entry(fromTemp ? "save.next.last-save" : fromBackup ? "save.next.backup" : "save.next.afresh");
        if (_savingBlocked)
        {
            _openProblem = $"Your saved game could not be read or set aside, so it was left as it is, {next} and progress is not being saved.";
            _openWords = StoreWords.Entry("save.problem.blocked", ("next", nextWords));
        }
        else if (keptAside.Count > 0)
        {
            string what = keptAside.Count == 1 ? $"it was kept as {keptAside[0]}" : $"they were kept as {string.Join(", ", keptAside[..^1])} and {keptAside[^1]}";
            string whose = keptAside.Count == 1 ? "Your saved game was" : "Your saved game and its backup were";
            _openProblem = $"{whose} damaged, so {what} and {next}.";
            _openWords = keptAside.Count == 1
                ? StoreWords.Entry("save.problem.damaged", ("file", StoreWords.Verbatim(keptAside[0])), ("next", nextWords))
                : StoreWords.Entry("save.problem.damaged-both", ("files", FileList(keptAside)), ("next", nextWords));
        }

        if (_openProblem is not null)
        {
            _log.Error($"save store: {_openProblem} ({string.Join("; ", details)})");
        }

        try
        {
            // A blocked folder is left exactly as it was found.
            if (!_keepTemp && !_savingBlocked)
            {
                _fs.Delete(TempPath);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Info($"save store: cannot remove the leftover {TempName}: {e.Message}");
        }

        _log.Info($"save store: {_values.Count} key(s) from {_folder}");
    }

    // Two or three names: the save, its backup, and a finished save.tmp that held what the game never saves.
    private static StoreWords FileList(List<string> names) => names.Count == 2
        ? StoreWords.Entry("save.files.two", ("first", StoreWords.Verbatim(names[0])), ("last", StoreWords.Verbatim(names[1])))
        : StoreWords.Entry("save.files.three", ("first", StoreWords.Verbatim(names[0])), ("second", StoreWords.Verbatim(names[1])), ("last", StoreWords.Verbatim(names[2])));

    // A folder that cannot be searched says nothing about the file in it: that is a failure to read
    // (TryLoad then blocks saving), not an empty folder.
    private bool Exists(string path)
    {
        try
        {
            return _fs.FileExists(path);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new SaveUnreadableException(path, e);
        }
        catch (IOException)
        {
            return true;
        }
    }

    // A flush cut after its data was synced leaves save.tmp whole: the newest state there is. One cut
    // before that leaves it torn, and it is simply dropped; one whose checksum holds over values the
    // game never saves is damage, kept aside like a damaged save.dat.
    private Dictionary<string, int>? TryTemp(List<string> keptAside, List<string> details)
    {
        if (_savingBlocked)
        {
            return null;
        }

        try
        {
            if (!_fs.FileExists(TempPath))
            {
                return null;
            }

            return Checked(SaveFile.Decode(_fs.ReadFile(TempPath)));
        }
        catch (OutOfRangeException e)
        {
            details.Add($"{TempPath}: {e.Message}");
            SetAside(TempPath, "save.tmp.damaged-", keptAside, details);
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            throw new SaveUnreadableException(TempPath, e);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            // Cut before its data was synced: the backup is the last state.
            return null;
        }
    }

    // Does what the cut flush had left to do: save.dat (if it is whole) becomes the backup, or, after an
    // erase (an empty state), goes with the backup; save.tmp becomes save.dat. A damaged save.dat is set
    // aside first.
    private void FinishTemp(Dictionary<string, int> values, bool mainMissing, List<string> keptAside, List<string> details)
    {
        bool mainWhole = false;
        if (!mainMissing)
        {
            try
            {
                _ = Checked(SaveFile.Decode(_fs.ReadFile(MainPath)));
                mainWhole = true;
            }
            catch (UnauthorizedAccessException e)
            {
                throw new SaveUnreadableException(MainPath, e);
            }
            catch (Exception e) when (e is InvalidDataException or IOException)
            {
                details.Add($"{MainPath}: {e.Message}");
                SetAside(MainPath, "save.damaged-", keptAside, details);
            }
        }

        if (_savingBlocked)
        {
            // The damaged save.dat stays where it is, and so does everything else.
            _keepTemp = true;
            return;
        }

        try
        {
            bool erase = values.Count == 0;
            if (mainWhole && !erase)
            {
                _fs.Rename(MainPath, BackupPath, replace: true);
            }

            _fs.Rename(TempPath, MainPath, replace: true);
            if (erase)
            {
                _fs.Delete(BackupPath);
            }

            _fs.FlushFolder(_folder);
            _log.Info($"save store: the finished {TempName} was used (an interrupted save)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values still hold; the next flush writes them out, and till then the file stays.
            _dirty = true;
            _keepTemp = true;
            _log.Info($"save store: used the finished {TempName} but cannot rename it: {e.Message}");
        }
    }

    /// <summary>A value the game never saves, in a file whose checksum holds.</summary>
    private sealed class OutOfRangeException(string message) : IOException(message);

    private Dictionary<string, int> Checked(Dictionary<string, int> values)
    {
        if (_rules.Accepts is { } accepts)
        {
            foreach ((string key, int value) in values)
            {
                if (!accepts(key, value))
                {
                    throw new OutOfRangeException($"it holds {key}={value}, which the game never saves");
                }
            }
        }

        return values;
    }

    /// <summary>The file's values; null if it is absent, or damaged and now set aside (its new name is
    /// added to <paramref name="keptAside"/>), or damaged and immovable (saving is then blocked).</summary>
    private Dictionary<string, int>? TryLoad(string path, string damagedPrefix, List<string> keptAside, List<string> details)
    {
        string reason;
        try
        {
            if (!_fs.FileExists(path))
            {
                return null;
            }

            return Checked(SaveFile.Decode(_fs.ReadFile(path)));
        }
        catch (Exception e) when (e is InvalidDataException or OutOfRangeException)
        {
            reason = e.Message;
        }
        catch (UnauthorizedAccessException e)
        {
            // Not damage: a file the game may not read is left exactly as it is, and the game does not start over it.
            throw new SaveUnreadableException(path, e);
        }
        catch (IOException e)
        {
            reason = $"it cannot be read: {e.Message}";
        }

        details.Add($"{path}: {reason}");
        SetAside(path, damagedPrefix, keptAside, details);
        return null;
    }

    private void SetAside(string path, string damagedPrefix, List<string> keptAside, List<string> details)
    {
        try
        {
            string aside = FreeDatedName(damagedPrefix);
            _fs.Rename(path, Path.Combine(_folder, aside), replace: false);
            _fs.FlushFolder(_folder);
            keptAside.Add(aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing now would replace the damaged file, which may be all the player has.
            _savingBlocked = true;
            details.Add($"cannot set it aside: {e.Message}");
        }
    }

    private string FreeDatedName(string prefix)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            string name = n == 1 ? $"{prefix}{stamp}.dat" : $"{prefix}{stamp}-{n}.dat";
            if (!_fs.FileExists(Path.Combine(_folder, name)))
            {
                return name;
            }
        }
    }
}
