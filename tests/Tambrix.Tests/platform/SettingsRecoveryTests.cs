/*
 * Damages settings files on disk and checks that a new JsonFileSettingsStore falls back to the
 * backup, or to defaults, while keeping the damaged bytes aside. The other tests cover the
 * opposite case, a hand-edited file that must load without complaint, and writes that are refused
 * for a while. Stores opened one after another on the same folder stand for restarts of the
 * program. Most of them share one log, so a count of its lines also proves that later loads added
 * nothing.
 */
using System.Text;
using Tambrix.Platform.Settings;
using Tambrix.Tests.Fixtures;

namespace Tambrix.Tests.Platform;

public sealed class SettingsRecoveryTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();
    /// <summary>
    /// Read by the folderHeld callback in the last test. While it is true the store is told that
    /// the folder is not held, and its writes must fail.
    /// </summary>
    private bool _refused;

    public void Dispose() => _folder.Dispose();

    private string MainFile => _folder.File(JsonFileSettingsStore.DefaultFileName);

    private string BackupFile => MainFile + ".bak";

    /// <summary>
    /// Lists the folder anew at each use, and matches copies of the main file and of the backup
    /// alike.
    /// </summary>
    private string[] SetAsideFiles => Directory.GetFiles(_folder.Path, "*.unreadable-*");

    /// <summary>
    /// The first text names the case in failure messages, the second is the file's content; "half"
    /// is a marker the test replaces with half of the real file. Several rows are valid JSON with a
    /// single bad entry, such as 3000000000, which exceeds the int maximum of 2147483647. One such
    /// entry makes the whole file unreadable, not just its own key.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "torn", "half" },
        { "empty", "" },
        { "zero-filled", new string('\0', 4096) },
        { "not JSON", "garbage {" },
        { "an array", "[1, 2, 3]" },
        { "a later format", "{\"format\": 2, \"settings\": {}}" },
        { "no format", "{\"settings\": {}}" },
        { "an unknown type", "{\"format\": 1, \"settings\": {\"Record\": {\"type\": \"double\", \"value\": 1}}}" },
        { "an int out of range", "{\"format\": 1, \"settings\": {\"Record\": {\"type\": \"int\", \"value\": 3000000000}}}" },
        { "an int as text", "{\"format\": 1, \"settings\": {\"Record\": {\"type\": \"int\", \"value\": \"5\"}}}" },
        { "a float as a number", "{\"format\": 1, \"settings\": {\"Music\": {\"type\": \"float\", \"value\": 0.5}}}" },
        { "a float with a decimal comma", "{\"format\": 1, \"settings\": {\"Music\": {\"type\": \"float\", \"value\": \"0,5\"}}}" },
        { "an entry without a value", "{\"format\": 1, \"settings\": {\"Name\": {\"type\": \"string\"}}}" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void An_unreadable_file_falls_back_to_the_backup_and_is_kept_aside(string what, string contents)
    {
        var store = new JsonFileSettingsStore(_folder.Path, _log);
        // One write each (a burst without a Flush between would be one write).
        store.SetInt("Record", 100);
        store.Flush();
        store.SetString("Name", "Zoë");
        store.Flush();
        store.SetInt("Record", 200);                  // the backup now holds Record = 100
        store.Flush();
        // The division rounds down, so a file of 201 bytes would keep its first 100.
        byte[] damaged = contents == "half"
            ? File.ReadAllBytes(MainFile)[..(int)(new FileInfo(MainFile).Length / 2)]
            : Encoding.UTF8.GetBytes(contents);
        File.WriteAllBytes(MainFile, damaged);

        var recovered = new JsonFileSettingsStore(_folder.Path, _log);

        // The answer is 100, not 200: the last write is lost with the main file, and the state
        // before it comes back from the backup.
        Assert.True(recovered.GetInt("Record") == 100, $"{what}: the backup was not loaded");
        Assert.Equal("Zoë", recovered.GetString("Name"));
        // Counts all lines, not just warnings, so it also shows that the three writes above logged
        // nothing.
        string warning = Assert.Single(_log.Lines);
        string aside = Assert.Single(SetAsideFiles);
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains(Path.GetFileName(aside), warning);
        Assert.StartsWith("warn: ", warning);

        recovered.SetInt("Drops", 3);                 // the next write goes back to the main file
        recovered.Flush();
        var again = new JsonFileSettingsStore(_folder.Path, _log);
        Assert.Equal((100, 3), (again.GetInt("Record"), again.GetInt("Drops")));
        // Still the one warning from before, so the rewritten main file loaded without a new
        // complaint.
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void With_both_files_unreadable_it_starts_from_defaults_and_keeps_both()
    {
        File.WriteAllText(MainFile, "{\"format\": 1, \"settings\": {");
        File.WriteAllText(BackupFile, "\0\0\0");

        var store = new JsonFileSettingsStore(_folder.Path, _log);

        // No key exists, so reads answer their defaults. The store must still be usable, as the
        // write below shows.
        Assert.False(store.HasKey("Record"));
        Assert.Equal(2, _log.Warnings.Count);
        Assert.Equal(2, SetAsideFiles.Length);
        store.SetInt("Record", 1);
        store.Flush();
        Assert.Equal(1, new JsonFileSettingsStore(_folder.Path, _log).GetInt("Record"));
    }

    [Fact]
    public void A_hand_edited_file_is_read()
    {
        // An editor's byte-order mark, floats without "bits", and a "value" edited by hand while
        // the old "bits" stayed: the text wins except for telling NaNs apart.
        File.WriteAllText(MainFile, """
            {
              "format": 1,
              "settings": {
                "Music": { "type": "float", "value": "0.75" },
                "Zero": { "type": "float", "value": "-0" },
                "Edited": { "type": "float", "value": "2", "bits": "0x3F800000" },
                "Payload": { "type": "float", "value": "NaN", "bits": "0x7FC0BEEF" },
                "Name": { "type": "string", "value": "Zo\u00eb" }
              }
            }
            """, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var store = new JsonFileSettingsStore(_folder.Path, _log);

        Assert.Equal(0.75f, store.GetFloat("Music"));
        // -0 equals 0 in a comparison, so the sign is tested instead. The default of 1 makes a
        // missing key fail too.
        Assert.True(float.IsNegative(store.GetFloat("Zero", 1f)));
        // The stale bits 0x3F800000 mean 1, but the edited text says 2 and wins.
        Assert.Equal(2f, store.GetFloat("Edited"));
        Assert.Equal(0x7FC0BEEF, BitConverter.SingleToInt32Bits(store.GetFloat("Payload")));
        Assert.Equal("Zoë", store.GetString("Name"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_failed_write_keeps_the_change_logs_once_and_is_retried_by_flush()
    {
        // The lambda reads the field at each call, so flipping _refused changes the answer for
        // this same store.
        var store = new JsonFileSettingsStore(_folder.Path, _log, folderHeld: () => !_refused);
        store.SetInt("Record", 1);
        store.Flush();
        _refused = true;   // the folder is not the game's for a while: nothing may be written

        store.SetInt("Record", 2);
        store.SetInt("Drops", 5);
        store.Flush();

        Assert.Single(_log.Errors);
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal((2, 5), (store.GetInt("Record"), store.GetInt("Drops")));
        // The disk still holds the last good write. The separate log keeps this extra load out of
        // the error counts.
        Assert.Equal(1, new JsonFileSettingsStore(_folder.Path, new RecordingLog()).GetInt("Record"));

        _refused = false;
        // Nothing is set again before this Flush, so the store itself must have remembered both
        // unsaved changes.
        store.Flush();

        Assert.False(store.HasUnsavedChanges);
        var reloaded = new JsonFileSettingsStore(_folder.Path, _log);
        Assert.Equal((2, 5), (reloaded.GetInt("Record"), reloaded.GetInt("Drops")));
        Assert.Single(_log.Errors);
    }
}
