/*
 * Takes the store through eight kinds of trouble and compares what it says in English with the
 * same account built from the word tables. Open lays out the files and failures for a named case,
 * writes and flushes once, and returns the store. The test then renders ProblemWords and
 * NotSavingWords through Content, in English and in Japanese.
 */
using System.Text.RegularExpressions;
using FourDoors.Engine.Content;
using FourDoors.Engine.Save;

namespace FourDoors.Tests.Save;

/// <summary>What the store tells the player, said from the tables: the English word for word what the log
/// and the store's own account say, the Japanese whole, with nothing English left but names and what the
/// system said.</summary>
public sealed partial class SaveWordsTests
{
    private static readonly ContentLibrary Content = ContentLibrary.Open();
    private static readonly byte[] Good = SaveFile.Encode(new Dictionary<string, int> { ["A"] = 3 });

    public static TheoryData<string> Cases() => ["damaged", "both damaged", "three kept", "blocked", "disk full", "damaged and disk full", "not allowed", "system's words"];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_account_of_the_save_reads_the_same_from_the_english_table_and_whole_in_japanese(string what)
    {
        var store = Open(what);
        // Each case must produce at least one account; otherwise the loop below would compare null
        // with null and pass.
        Assert.True(store.Problem is not null || store.NotSaving is not null, what);

        foreach (var (english, words) in new[] { (store.Problem, store.ProblemWords), (store.NotSaving, store.NotSavingWords) })
        {
            Assert.Equal(english, words?.In((id, args) => Content.Words.In("en", id, args)));
            if (words is null)
            {
                continue;
            }

            var japanese = words.In((id, args) => Content.Words.In("ja", id, args));
            // A brace left over would be a placeholder that was never filled in.
            Assert.DoesNotContain("{", japanese, StringComparison.Ordinal);
            var left = Names().Replace(japanese, "");
            // In this one case the message from the system is quoted as it came, so English
            // letters are expected.
            if (what != "system's words")
            {
                Assert.False(Latin().IsMatch(left), $"{what}: English left in \"{japanese}\"");
            }
        }
    }

    private static FileSaveStore Open(string what)
    {
        // Dropping the last two bytes cuts into the end of the file, so it no longer decodes.
        var damaged = Good[..^2];
        var files = new Dictionary<string, byte[]>
        {
            [MemorySaveFileSystem.PathOf("save.dat")] = what is "damaged" or "both damaged" or "three kept" or "blocked" or "damaged and disk full" ? damaged : Good,
            [MemorySaveFileSystem.PathOf("save.bak")] = what is "both damaged" or "three kept" ? damaged : Good,
        };
        if (what == "three kept")
        {
            // This file is whole, but the rule passed to Open takes only values below 100. The 500
            // therefore gets it set aside for its content, beside two files that are cut short.
            files[MemorySaveFileSystem.PathOf("save.tmp")] = SaveFile.Encode(new Dictionary<string, int> { ["A"] = 500 });
        }

        var fs = new MemorySaveFileSystem(files)
        {
            RenameFailure = what == "blocked" ? new UnauthorizedAccessException("read-only folder") : null,
            CreateFailure = what == "not allowed" ? new UnauthorizedAccessException("Permission denied") : null,
        };
        var store = FileSaveStore.Open(MemorySaveFileSystem.Folder, new RecordingLog(), fs, new SaveRules { Accepts = (_, value) => value < 100 });
        // Set only after Open, so the recovery at opening can still write and only the flush below
        // fails.
        fs.WriteFailure = what switch
        {
            "disk full" or "damaged and disk full" => new IOException("No space left on device", 28),
            "system's words" => new IOException("Input/output error.", 5),
            _ => null,
        };
        store.Write("A", 4);
        store.Flush();
        return store;
    }

    /// <summary>
    /// Removes file names and paths before the search for English letters. The folder name stands
    /// before the general path pattern because \w also matches Japanese letters, and the general
    /// pattern would swallow the text that follows the folder.
    /// </summary>
    [GeneratedRegex(@"save(\.\w+)*\.damaged-[\d-]+\.dat|/saves|~?/[\w./-]*")]
    private static partial Regex Names();

    [GeneratedRegex("[A-Za-z]")]
    private static partial Regex Latin();
}
