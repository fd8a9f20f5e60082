using Quorvix.Game.Records;
using Quorvix.Platform.Images;

namespace Quorvix.Game.Workshop;

/// <summary>
/// What the workshop client tells the screens, always on the main thread. The component that shows
/// the workshop (on the client's object) implements it; without one the client works unseen.
/// </summary>
public interface IWorkshopScreens
{
    /// <summary>The list can be shown: hide the waiting shade.</summary>
    void LoadConstrucionsReady();

    /// <summary>Paint <paramref name="icos"/>.Count entries from <paramref name="catalogue"/>, starting at <paramref name="offset"/>; a null picture failed to download.</summary>
    void PaintDBConstructionsList(IReadOnlyList<Image?> icos, IReadOnlyList<CreationInfo> catalogue, int offset);

    /// <summary>Show or hide "next" (<paramref name="next"/> true) or "prev".</summary>
    void CheckNavButtons(bool next, bool visible);

    void ConnectionError();

    /// <summary>The catalogue did not arrive in time.</summary>
    void DatabaseWork();

    void SerchResultsCount(int count);

    /// <summary>The publication went through: its id and the picture as uploaded.</summary>
    void CreationSended(string id, Image picture);

    void ConstructionDownloaded(ConstructionSave record);

    /// <summary>A linked creation was looked up; <paramref name="error"/> when it does not exist.</summary>
    void DynamicLinkInfoLoadedEnd(bool error);

    /// <summary>A linked creation's record and picture (null when the picture could not be fetched).</summary>
    void GetCreationFromID(Image? picture, string name, string creator);
}
