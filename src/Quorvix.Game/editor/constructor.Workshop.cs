/*
 * Joins the workshop and share-link screens to the controller, which is also the IWorkshopScreens
 * that workshop code can be handed. Calls run in two directions through the same object: user
 * actions such as sending, paging, searching or voting go down to a tool, and results such as a
 * finished upload, a list page or a downloaded record are reported back through methods that pass
 * them to the same tool. Workshop and ShareLinks are two separate tools, each made on first use
 * and then kept. The controller holds no workshop state beyond those two references and scene
 * values.
 */
using Quorvix.Game.Editor.Workshop;
using Quorvix.Game.Records;
using Quorvix.Game.Workshop;
using Quorvix.Platform.Images;
using Image = Quorvix.Platform.Images.Image;
using Quorvix.Platform.Interface;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

/// <summary>The workshop screens; the logic is the <see cref="WorkshopTool"/>'s, the service work the <see cref="database"/>'s.</summary>
public sealed partial class constructor : IWorkshopScreens
{
    /// <summary>
    /// Null until the Workshop property is first read; go through the property, not this field.
    /// </summary>
    private WorkshopTool? _workshop;

    /// <summary>
    /// The first read creates the tool and stores it, so later calls share one instance and its
    /// names, list and search state carry over between them.
    /// </summary>
    public WorkshopTool Workshop => _workshop ??= new WorkshopTool(this);

    // Scene value: the entry of the workshop list.
    public SceneObject? database_construction_button_template;

    /// <summary>The publish window's creation-name field, when the layout has one.</summary>
    public InputField? workshop_creationname_input => workshop_send_window.Find("info/window/creation_input")?.GetComponent<InputField>();

    /// <summary>
    /// A view of the tool's value, not a second copy: SetUserName below writes the same property,
    /// so the two ways of setting it cannot drift apart.
    /// </summary>
    public string workshop_user_name { get => Workshop.UserName; set => Workshop.UserName = value; }
    public string workshop_creation_name { get => Workshop.CreationName; set => Workshop.CreationName = value; }
    public string? temp_sended_id => Workshop.SendedId;
    public Image? temp_ico => Workshop.SendedIco;

    public void StartSendCreation() => Workshop.StartSend();
    public bool TestCreationByID(string id) => Workshop.TestCreationByID(id);
    public bool TestCreationForBlocksCount(int count) => Workshop.TestCreationForBlocksCount(count);
    public void GoToSendingToWorkshop() => Workshop.GoToSending();
    public void SetUserName(string n) => Workshop.UserName = n;
    public void SetCreationName(string n) => Workshop.CreationName = n;
    public void SendCreation() => Workshop.Send();
    public void SendCreationCansel() => Workshop.CancelSend();
    public void CreationSended(string id, Image picture) => Workshop.CreationSended(id, picture);

    public void GetBaseCreations() => Workshop.Open();
    public void LoadConstrucionsReady() => Workshop.ListReady();
    public void PaintDBConstructionsList(IReadOnlyList<Image?> icos, IReadOnlyList<CreationInfo> catalogue, int offset) => Workshop.Paint(icos, catalogue, offset);
    public void CreationsListNextPage() => Workshop.NextPage();
    public void CreatinsListPrevPage() => Workshop.PrevPage();
    public void ClearCreationsList() => Workshop.ClearList();
    public void CheckNavButtons(bool next, bool visible) => Workshop.CheckNavButtons(next, visible);
    public void SortDatabase(string t) => Workshop.Sort(t);
    public void CloseBaseCreations() => Workshop.Close();
    public void ConnectionError() => Workshop.ConnectionError();
    public void DatabaseWork() => Workshop.DatabaseWork();

    public void OpenSerch() => Workshop.OpenSearch();
    public void SerchFind() => Workshop.Find();
    public void SerchResultsCount(int count) => Workshop.ResultsCount(count);
    public void SerchShowResults() => Workshop.ShowResults();
    public void SerchClear() => Workshop.ClearSearch();
    public void SerchCancel() => Workshop.CancelSearch();
    public void SerchQueryEmptyClose() => Workshop.QueryEmptyClose();

    /// <summary>
    /// Only the id goes out; the loaded record comes in by a separate call, ConstructionDownloaded.
    /// </summary>
    public void DownloadConstruction(string id) => Workshop.Download(id);
    public void ConstructionDownloaded(ConstructionSave record) => Workshop.Downloaded(record);
    public void DBConstructionRatingChange(string id, int vote, database_construction_button entry) => Workshop.Vote(id, vote, entry);
    /// <summary>
    /// Unlike its neighbours this skips the Workshop tool and asks the database component on the
    /// controller's own object; without that component the call does nothing.
    /// </summary>
    public void RemoveBaseUnit(string id) => Owner.GetComponent<database>()?.RemoveBaseUnit(id);
}

/// <summary>Share links; the logic is the <see cref="ShareLinkTool"/>'s and the <see cref="dlink_manager"/>'s.</summary>
public sealed partial class constructor
{
    /// <summary>
    /// Null until ShareLinks is first read.
    /// </summary>
    private ShareLinkTool? _shareLinks;

    public ShareLinkTool ShareLinks => _shareLinks ??= new ShareLinkTool(this);

    public void ShareCreation() => ShareLinks.ShareSended();
    /// <summary>
    /// The caller supplies the id and an optional picture, whereas ShareCreation takes no arguments
    /// and leaves the choice of creation to the tool.
    /// </summary>
    public void ShareCreationFromBase(string id, Image? picture) => ShareLinks.ShareFromBase(id, picture);
    public void ShareComplete() => ShareLinks.ShareComplete();
    public void ShowShareLink(string url, string? picture, bool? copied) => ShareLinks.ShowLink(url, picture, copied);
    public void CloseShareLink() => ShareLinks.CloseLink();
    public void AwalableDynamicLick() => ShareLinks.LinkReceived();
    public void DynamicLinkInfoLoadedEnd(bool error) => ShareLinks.InfoLoadedEnd(error);
    public void GetCreationFromID(Image? picture, string name, string creator) => ShareLinks.ShowLinked(picture, name, creator);
    public void LoadCreationFromID() => ShareLinks.LoadLinked();
    public void CanselLoadFromID() => ShareLinks.CancelLinked();
}
