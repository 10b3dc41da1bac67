/*
 * Records the file operations of a run of saves, then reopens the store on the disk states a power
 * cut could leave after each prefix of them. CrashImages replays a prefix and builds those states,
 * combining subsets of the unsynced folder changes with the file contents from ContentChoices. The
 * first test compares each reopened store with the states allowed at that cut. The second feeds
 * the model a faulty order of operations to show that it can find one.
 */
using FourDoors.Engine.Save;

namespace FourDoors.Tests.Save;

/// <summary>
/// Plays back every prefix of the store's recorded file operations through a model of what a power cut
/// may leave: file data survives only once fsynced (before that it may be old, new, empty, zeroed or
/// torn), and folder changes since the last folder fsync each may or may not have reached the disk, in
/// any combination, including a rename whose file data never got there.
/// </summary>
public sealed class PowerCutTests
{
    /// <summary>
    /// A file's contents apart from its name. Live is what was last written and Durable what the
    /// last fsync secured; Synced means the two agree. It is compared by reference, so two files
    /// with equal bytes stay distinct as dictionary keys.
    /// </summary>
    private sealed class Inode(byte[] data, bool synced)
    {
        public byte[] Live { get; set; } = data;

        public byte[] Durable { get; set; } = synced ? data : [];

        public bool Synced { get; set; } = synced;
    }

    /// <summary>
    /// A folder change not yet secured by a folder fsync. Link and Move carry the Inode itself, so
    /// they can be replayed even when an earlier change to the same name was lost.
    /// </summary>
    private abstract record NameChange;

    private sealed record Link(string Path, Inode Node) : NameChange;

    private sealed record Move(string From, string To, Inode Node) : NameChange;

    private sealed record Unlink(string Path) : NameChange;

    /// <summary>
    /// Returns the distinct disk states possible after these operations. The first loop tracks what
    /// is certain and what is pending; the second tries the combinations. The operations must be
    /// valid in order: flushing or renaming a path that is not live throws.
    /// </summary>
    private static List<Dictionary<string, byte[]>> CrashImages(IEnumerable<FsOp> ops)
    {
        // Both tables point at the same Inode objects, so syncing a file's data counts under its
        // durable name as well.
        var durable = new Dictionary<string, Inode>();
        var live = new Dictionary<string, Inode>();
        var pending = new List<NameChange>();
        foreach (FsOp op in ops)
        {
            switch (op)
            {
                case WriteOp w:
                    if (!live.TryGetValue(w.Path, out Inode? node))
                    {
                        node = new Inode([], synced: false);
                        live[w.Path] = node;
                        pending.Add(new Link(w.Path, node));
                    }

                    // Writing over an existing file keeps its Inode, so Durable still holds the
                    // old bytes as one possible outcome.
                    node.Live = w.Data;
                    node.Synced = false;
                    break;
                case FlushFileOp f:
                    // Secures the data but not the name: a pending Link or Move for this file
                    // stays pending.
                    live[f.Path].Durable = live[f.Path].Live;
                    live[f.Path].Synced = true;
                    break;
                case RenameOp r:
                    Inode moved = live[r.From];
                    live.Remove(r.From);
                    live[r.To] = moved;
                    pending.Add(new Move(r.From, r.To, moved));
                    break;
                case DeleteOp d:
                    live.Remove(d.Path);
                    pending.Add(new Unlink(d.Path));
                    break;
                case FlushFolderOp:
                    // Has to be a copy, or later changes to the live names would count as durable
                    // at once.
                    durable = new(live);
                    pending.Clear();
                    break;
            }
        }

        var images = new List<Dictionary<string, byte[]>>();
        var seen = new HashSet<string>();
        // Each bit says whether one pending change reached the disk: with three changes there are
        // eight masks, and mask 5 applies the first and third. An int mask allows up to 30
        // changes.
        for (int mask = 0; mask < 1 << pending.Count; mask++)
        {
            var names = new Dictionary<string, Inode>(durable);
            for (int i = 0; i < pending.Count; i++)
            {
                if ((mask & (1 << i)) == 0)
                {
                    continue;
                }

                switch (pending[i])
                {
                    case Link l:
                        names[l.Path] = l.Node;
                        break;
                    case Move m:
                        // The old name goes only if it still holds this file. When the temp file's
                        // Link was lost but its rename was not, there is nothing to remove, and
                        // the file simply appears under its new name.
                        if (names.TryGetValue(m.From, out Inode? at) && at == m.Node)
                        {
                            names.Remove(m.From);
                        }

                        names[m.To] = m.Node;
                        break;
                    case Unlink u:
                        names.Remove(u.Path);
                        break;
                }
            }

            // One file can sit under two names when an earlier rename was lost and a later one was
            // not. Distinct then gives it one choice of contents for both.
            List<Inode> unsynced = names.Values.Distinct().Where(n => !n.Synced).ToList();
            foreach (Dictionary<Inode, byte[]> contents in ContentChoices(unsynced))
            {
                // Synced files have no entry in contents and fall back to Durable.
                var image = names.ToDictionary(kv => kv.Key, kv => contents.GetValueOrDefault(kv.Value) ?? kv.Value.Durable);
                // Different masks and contents often give the same disk, so the names, sorted, and
                // the bytes form a key that keeps each state once.
                string key = string.Join("|", image.OrderBy(kv => kv.Key).Select(kv => kv.Key + ":" + Convert.ToHexString(kv.Value)));
                if (seen.Add(key))
                {
                    images.Add(image);
                }
            }
        }

        return images;
    }

    /// <summary>
    /// Picks contents for each unsynced file by recursion: seven choices for the first, combined
    /// with the choices for the rest, so two files give 49 results.
    /// </summary>
    private static IEnumerable<Dictionary<Inode, byte[]>> ContentChoices(List<Inode> unsynced)
    {
        if (unsynced.Count == 0)
        {
            // One empty result, not none, so that a disk with nothing unsynced still yields its
            // image.
            yield return [];
            yield break;
        }

        Inode first = unsynced[0];
        byte[] data = first.Live;
        int half = data.Length / 2;
        // For three bytes, half is 1, so the torn versions are the first byte, the first two
        // bytes, and the first byte followed by two zeros.
        byte[][] choices =
        [
            first.Durable,
            data,
            [],
            new byte[data.Length],
            data[..half],
            data.Length > 0 ? data[..^1] : [],
            [.. data[..half], .. new byte[data.Length - half]],
        ];
        foreach (Dictionary<Inode, byte[]> rest in ContentChoices(unsynced[1..]))
        {
            foreach (byte[] choice in choices)
            {
                yield return new Dictionary<Inode, byte[]>(rest) { [first] = choice };
            }
        }
    }

    [Fact]
    public void A_cut_after_any_operation_leaves_the_last_flushed_state_or_the_one_being_flushed()
    {
        var fs = new MemorySaveFileSystem();
        FileSaveStore store = FileSaveStore.Open(MemorySaveFileSystem.Folder, new RecordingLog(), fs);
        // Opening an empty folder must do nothing to the disk, as ends starts from zero
        // operations.
        Assert.Empty(fs.Ops);

        Action<FileSaveStore>[] steps =
        [
            s => { s.Write("A", 1); s.Flush(); },
            s => { s.Write("A", 2); s.Write("B", 5); s.Flush(); },
            s => { s.Write("B", 6); s.Flush(); },
            s => s.EraseAll(),
            s => { s.Write("C", 7); s.Flush(); },
            s => { s.Write("C", 8); s.Write("A", -3); s.Flush(); },
            s => s.EraseAll(),
            s => s.EraseAll(),
            s => { s.Write("Z", 9); s.Flush(); },
        ];

        // Entry i of both lists describes the store after i steps: its values, and how many
        // operations had run by then.
        var states = new List<string> { SaveAssert.Show(store.Values) };
        var ends = new List<int> { 0 };
        foreach (Action<FileSaveStore> step in steps)
        {
            step(store);
            states.Add(SaveAssert.Show(store.Values));
            ends.Add(fs.Ops.Count);
        }

        Assert.Null(store.Problem);
        int checkedImages = 0;
        for (int cut = 0; cut <= fs.Ops.Count; cut++)
        {
            // Step i runs ops ends[i-1]..ends[i]; a cut inside it may keep either side of it.
            int step = ends.FindIndex(end => end >= cut);
            // With ends of 0 and 5, a cut at 3 may give the state before or after the first step,
            // but a cut at 5 only the one after: once a flush returns, its values must last.
            string[] allowed = ends[step] == cut ? [states[step]] : [states[step - 1], states[step]];

            foreach (Dictionary<string, byte[]> image in CrashImages(fs.Ops.Take(cut)))
            {
                var log = new RecordingLog();
                FileSaveStore reopened = FileSaveStore.Open(MemorySaveFileSystem.Folder, log, new MemorySaveFileSystem(image));
                string got = SaveAssert.Show(reopened.Values);
                string where = $"cut after op {cut} ({(cut > 0 ? fs.Ops[cut - 1] : "start")}), files [{string.Join(", ", image.Select(kv => $"{kv.Key}:{kv.Value.Length}B"))}]";
                Assert.True(allowed.Contains(got), $"{where}: reopened as {got}, allowed {string.Join(" or ", allowed)}");
                // Checked apart from the values, because a store could recover the right state and
                // still alarm the player.
                Assert.True(reopened.Problem is null && log.Errors.Count == 0, $"{where}: a cut was taken for damage: {reopened.Problem}");
                checkedImages++;
            }
        }

        Assert.True(checkedImages > fs.Ops.Count, "the model produced too few images to mean anything");
    }

    [Fact]
    public void The_model_catches_a_rename_made_before_the_data_was_synced()
    {
        // The fault the model exists to find: temp file renamed into place without its fsync.
        FsOp[] careless =
        [
            new WriteOp("/saves/save.tmp", [1, 2, 3]),
            new RenameOp("/saves/save.tmp", "/saves/save.dat"),
            new FlushFolderOp(),
        ];

        // The folder fsync secures the new name but not the data behind it, so an empty save.dat
        // is among the outcomes.
        Assert.Contains(CrashImages(careless), image => image.TryGetValue("/saves/save.dat", out byte[]? d) && d.Length == 0);
        // The same operations with the file fsync put in after the write: save.dat now holds all
        // three bytes wherever it exists.
        Assert.All(CrashImages([.. careless[..1], new FlushFileOp("/saves/save.tmp"), .. careless[1..]]),
            image => Assert.True(!image.TryGetValue("/saves/save.dat", out byte[]? d) || d.SequenceEqual(new byte[] { 1, 2, 3 })));
    }
}
