/*
 * Checks how saves and preferences reach the disk, with each test driving the static SaveStorage
 * and PlayerPrefs through whichever HeadlessHost is current. Creating a host makes it current, so
 * a test with two hosts must call MakeCurrent before it goes back to the first. Files are looked
 * up under the host's own DataDir.
 */
namespace Engine.Tests.Storage;

public class StorageSystemTests
{
    [Fact]
    public void A_damaged_save_file_is_reported_once_through_the_host_log()
    {
        using var host = new HeadlessHost();
        Directory.CreateDirectory(host.Options.DataDir);
        // The JSON breaks off after the key, so it cannot parse. It is written after the host
        // exists, so the test counts on the file being read no earlier than the first Load.
        File.WriteAllText(Path.Combine(host.Options.DataDir, StorageSystem.SaveFileName), "{ \"lvl\": ");

        Assert.Equal(0, SaveStorage.Load("lvl", 0));
        Assert.Equal(0f, SaveStorage.Load("Coin", 0f));
        SaveStorage.Save("lvl", 1);
        Assert.Equal(1, SaveStorage.Load("lvl", 0));

        var errors = host.Log.OfType(LogType.Error).ToList();
        Assert.Single(errors);
        Assert.Contains("damaged", errors[0].Message);
        Assert.Contains(".damaged-", errors[0].Message);   // says where the old file went
    }

    [Fact]
    public void A_wrong_type_read_is_reported_once_per_key()
    {
        using var host = new HeadlessHost();
        SaveStorage.Save("audio_status", true);
        Assert.Equal(3, SaveStorage.Load("audio_status", 3));
        Assert.Equal(3, SaveStorage.Load("audio_status", 3));
        Assert.True(SaveStorage.Load("audio_status", false));
        Assert.Single(host.Log.OfType(LogType.Warning));
    }

    [Fact]
    public void Each_host_keeps_its_own_files_and_preferences_are_written_with_the_save_and_on_quit()
    {
        using var a = new HeadlessHost();
        PlayerPrefs.SetFloat("TimeInGame", 12.5f);
        using (var b = new HeadlessHost())
        {
            Assert.Equal(0, SaveStorage.Load("lvl", 0));
            Assert.Equal(0f, PlayerPrefs.GetFloat("TimeInGame"));
        }
        a.MakeCurrent();
        string prefsFile = Path.Combine(a.Options.DataDir, StorageSystem.PreferencesFileName);
        Assert.False(File.Exists(prefsFile));
        // A hard stop after any save keeps the preferences as they were then.
        SaveStorage.Save("lvl", 3);
        // A second Preferences object reads the file itself, so 12.5 here proves the value reached
        // the disk.
        Assert.Equal(12.5f, new Preferences(prefsFile).GetFloat("TimeInGame"));

        PlayerPrefs.SetInt("QualityIndex", 2);
        a.Quit();
        Assert.Equal(2, new Preferences(prefsFile).GetInt("QualityIndex"));
    }
}
