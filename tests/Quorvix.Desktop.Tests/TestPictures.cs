namespace Quorvix.Desktop.Tests;

/// <summary>
/// Where a window test's pictures (and the host's logs) go when its data folder is dropped. With QUORVIX_TEST_SHOTS set
/// (CI sets it), they are copied to that folder under the test class's full name, so a failure
/// can be looked at afterwards; CI then keeps only the classes that failed.
/// </summary>
public static class TestPictures
{
    public const string KeepVariable = "QUORVIX_TEST_SHOTS";

    /// <summary>Copies the pictures of <paramref name="dataDir"/> aside when asked to, then deletes the folder.</summary>
    public static void Release(string dataDir, Type test)
    {
        if (Environment.GetEnvironmentVariable(KeepVariable) is { Length: > 0 } keep && Directory.Exists(dataDir))
        {
            // The host's log and output go with them: they say what the host did meanwhile.
            string[] pictures = [.. Directory.GetFiles(dataDir, "*.png", SearchOption.AllDirectories), .. Directory.GetFiles(dataDir, "*.log")];
            if (pictures.Length > 0)
            {
                string to = Path.Combine(keep, test.FullName!, Path.GetFileName(dataDir));
                Directory.CreateDirectory(to);
                foreach (string picture in pictures) File.Copy(picture, Path.Combine(to, Path.GetFileName(picture)), overwrite: true);
            }
        }
        Directory.Delete(dataDir, recursive: true);
    }
}
