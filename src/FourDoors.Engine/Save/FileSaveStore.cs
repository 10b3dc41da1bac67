using System.Globalization;
using FourDoors.Game.Platform;

namespace FourDoors.Engine.Save;

/// <summary>What the game asks of its save folder beyond the format.</summary>
public sealed record SaveRules
{
    /// <summary>Whether the game could ever have saved this value under this key. A file holding anything
    /// else is damaged, however good its checksum.</summary>
    public Func<string, int, bool>? Accepts { get; init; }

    /// <summary>The folder's lock, made again before a write if the folder was deleted under the game.</summary>
    public SaveFolderLock? Lock { get; init; }
}

/// <summary>A saved game the game is not allowed to read. Nothing was changed; the game must not start
/// afresh over it.</summary>
public sealed class SaveUnreadableException(string path, Exception inner)
    : IOException($"the saved game {path} may not be read by this user (permission denied). Nothing was changed: give it back its read permission, or start with another --save-dir.", inner)
{
    public string FilePath { get; } = path;
}

/// <summary>
/// The save store kept in <c>save.dat</c> in one folder, with the previous good file kept as
/// <c>save.bak</c>. Values live in memory; <see cref="Flush"/> writes them out so that after a crash or
/// power cut at any instant, reopening yields the last flushed state or the one before it.
/// Single-threaded.
/// </summary>
public sealed partial class FileSaveStore : SaveStore
{
    public const string MainName = "save.dat";
    public const string BackupName = "save.bak";
    public const string TempName = "save.tmp";

    private readonly string _folder;
    private readonly DevLog _log;
    private readonly ISaveFileSystem _fs;
    private readonly SaveRules _rules;
    private readonly Dictionary<string, int> _values;

    private bool _dirty;

    // An erase not yet on disk: until it is, flushes must not keep the erased state as the backup.
    private bool _erasing;

    // Set when the store must not touch the folder this session: a damaged file there could not be set aside.
    private bool _savingBlocked;

    // A finished save.tmp that was used but could not be renamed into place.
    private bool _keepTemp;

    // What was found at opening; stays for the session, as the player still needs to hear it.
    private string? _openProblem;

    // The current failure to write; cleared by the next flush that succeeds.
    private string? _writeProblem;

    private FileSaveStore(string folder, DevLog log, ISaveFileSystem fs, SaveRules rules, Dictionary<string, int> values)
    {
        _folder = folder;
        _log = log;
        _fs = fs;
        _rules = rules;
        _values = values;
    }

    public string? Problem => _openProblem is null ? _writeProblem
        : _writeProblem is null ? _openProblem
        : $"{_openProblem} {_writeProblem}";

    /// <summary><see cref="Problem"/> for the player, to be said in the language being played.</summary>
    public StoreWords? ProblemWords => _openWords is null ? WriteProblemWords
        : WriteProblemWords is not { } writing ? _openWords
        : StoreWords.Entry("save.problem.both", ("found", _openWords), ("writing", writing));

    private StoreWords? WriteProblemWords => _writeProblem is null ? null
        : StoreWords.Entry("save.problem.not-written", ("folder", StoreWords.Verbatim(ShortFolder)), ("cause", _writeCause!));

    /// <summary>Said in play while progress is not reaching the disk: a failed flush, or a folder the
    /// store must leave alone. Null once a flush succeeds.</summary>
    string? SaveStore.NotSaving => NotSaving;

    public string? NotSaving => _writeProblem is not null ? $"Progress is not being saved: {_writeWords}. It is kept in memory while the game runs."
        : _savingBlocked ? "Progress is not being saved: the saved game could not be read or set aside. It is kept in memory while the game runs."
        : null;

    /// <summary><see cref="NotSaving"/> for the player, to be said in the language being played.</summary>
    public StoreWords? NotSavingWords => _writeProblem is not null ? StoreWords.Entry("save.notice.not-saving", ("cause", _writeCause!))
        : _savingBlocked ? StoreWords.Entry("save.notice.blocked")
        : null;

    // The cause of the current failure to write, short enough for a notice in play, in English and for the player.
    private string? _writeWords;
    private StoreWords? _writeCause;

    // What was found at opening, for the player.
    private StoreWords? _openWords;

    private string MainPath => Path.Combine(_folder, MainName);

    private string BackupPath => Path.Combine(_folder, BackupName);

    private string TempPath => Path.Combine(_folder, TempName);

    /// <summary>Opens the store in <paramref name="folder"/>. Throws nothing for what the disk does but a
    /// saved game it may not read (<see cref="SaveUnreadableException"/>): what else went wrong is in
    /// <see cref="Problem"/>, and play goes on in memory.</summary>
    public static FileSaveStore Open(string folder, DevLog log, ISaveFileSystem? fs = null, SaveRules? rules = null)
    {
        var store = new FileSaveStore(folder, log, fs ?? RealSaveFileSystem.Instance, rules ?? new SaveRules(), new(StringComparer.Ordinal));
        store.Load();
        return store;
    }

    /// <summary>What the folder holds now, read the way <see cref="Open"/> would but touching nothing.
    /// Throws <see cref="InvalidDataException"/> if the save file is damaged.</summary>
    public static IReadOnlyDictionary<string, int> ReadFromDisk(string folder, ISaveFileSystem? fs = null)
    {
        fs ??= RealSaveFileSystem.Instance;
        if (fs.FileExists(Path.Combine(folder, TempName)))
        {
            try
            {
                return SaveFile.Decode(fs.ReadFile(Path.Combine(folder, TempName)));
            }
            catch (InvalidDataException)
            {
                // Unfinished: Open falls back to the backup, and so does this.
            }
        }

        foreach (string name in new[] { MainName, BackupName })
        {
            string path = Path.Combine(folder, name);
            if (fs.FileExists(path))
            {
                try
                {
                    return SaveFile.Decode(fs.ReadFile(path));
                }
                catch (InvalidDataException e)
                {
                    throw new InvalidDataException($"{path} is damaged: {e.Message}.", e);
                }
            }
        }

        return new Dictionary<string, int>();
    }

    internal IReadOnlyDictionary<string, int> Values => _values;

    public int Read(string key) => _values.GetValueOrDefault(key);

    public void Write(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!SaveFile.IsValidKey(key))
        {
            throw new ArgumentException($"save key \"{key}\" must be ASCII letters and digits only", nameof(key));
        }

        if (!_values.TryGetValue(key, out int old) || old != value)
        {
            _values[key] = value;
            _dirty = true;
        }
    }

    public void Flush()
    {
        if (_dirty)
        {
            Persist();
        }
    }

    public void EraseAll()
    {
        _values.Clear();
        _dirty = true;

        // The backup goes too: a damaged empty file must not bring the erased progress back.
        _erasing = true;
        Persist();
    }

    // The new state goes to save.tmp and is fsynced before any name points at it, so no name ever
    // reaches disk ahead of its data. save.dat is then renamed to save.bak and save.tmp to save.dat,
    // and one folder fsync makes both durable. The two renames may reach disk in either order, and
    // every mix is safe: neither (old state), only the first (save.dat missing, so Open falls back to
    // save.bak, the old state), only the second (new state), both (new state, old one as backup).
    // A hard link would keep save.dat present throughout but has no portable .NET call; a copy costs
    // a second write and fsync. An erase renames straight over save.dat and deletes save.bak under the
    // same folder fsync: any mix of those leaves the old state or the empty one.
    private void Persist()
    {
        if (_savingBlocked)
        {
            return;
        }

        bool keepBackup = !_erasing;

        try
        {
            // A folder deleted under the game is made again, and locked again, before anything goes in it.
            if (_rules.Lock is { } held && !held.EnsureHeld())
            {
                throw new FolderTakenException();
            }

            _fs.CreateFolder(_folder);
            _fs.WriteFile(TempPath, SaveFile.Encode(_values));
            _fs.FlushFile(TempPath);
            if (keepBackup && _fs.FileExists(MainPath))
            {
                _fs.Rename(MainPath, BackupPath, replace: true);
            }

            _fs.Rename(TempPath, MainPath, replace: true);
            if (!keepBackup)
            {
                _fs.Delete(BackupPath);
            }

            _fs.FlushFolder(_folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Reported once per run of failures; retried quietly at every later flush.
            if (_writeProblem is null)
            {
                (_writeWords, _writeCause) = (InWords(e), CauseWords(e));
                _writeProblem = $"Progress is not being saved: {Reason(e)}.";
                _log.Error($"save store: cannot write to {_folder}: {e.GetType().Name}: {e.Message}");
            }

            return;
        }

        _dirty = false;
        _erasing = false;
        if (_writeProblem is not null)
        {
            _writeProblem = null;
            _log.Info($"save store: writing to {_folder} works again");
        }
    }

    private string Reason(Exception e) => $"the folder {ShortFolder} cannot be written to ({InWords(e)})";

    // The player reads this in play: the common causes in words, anything else as the system said it.
    internal static string InWords(Exception e) => Cause(e).English;

    private static StoreWords CauseWords(Exception e) => Cause(e) is { Id: { } id } ? StoreWords.Entry(id) : StoreWords.Verbatim(InWords(e));

    private static (string English, string? Id) Cause(Exception e)
    {
        if (e is UnauthorizedAccessException)
        {
            return ("the game is not allowed to write there", "save.cause.not-allowed");
        }

        if (e is FolderTakenException)
        {
            return (e.Message, "save.cause.folder-taken");
        }

        int errno = e.HResult;
        return errno == 28 ? ("the disk is full", "save.cause.disk-full")
            : errno == 30 ? ("the disk is read-only", "save.cause.read-only")
            : (OperatingSystem.IsMacOS() ? errno == 69 : errno == 122) ? ("the disk quota is used up", "save.cause.quota")
            : (e.Message.TrimEnd('.', ' '), null);
    }

    private sealed class FolderTakenException() : IOException("another copy of the game took the save folder after it was deleted");

    private string ShortFolder => UserFolders.ForThisUser().Short(_folder);
}
