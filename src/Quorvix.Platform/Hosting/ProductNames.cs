namespace Quorvix.Platform.Hosting;

/// <summary>
/// The names a product goes by, given by the host that runs it: the platform names no product of
/// its own, so its data folder, log file and messages take whatever the host passes in.
/// </summary>
/// <param name="Title">What players read: "Quorvix 2".</param>
/// <param name="FileName">Lower case, no spaces: the Linux data folder, the log file ("NAME.log"), the command.</param>
/// <param name="FolderName">The data folder's name on Windows and macOS, capitalised as applications' folders there are.</param>
/// <param name="DataFolderVariable">The environment variable that overrides where the data folder is.</param>
public sealed record ProductNames(string Title, string FileName, string FolderName, string DataFolderVariable);
