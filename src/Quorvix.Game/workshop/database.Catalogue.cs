using Quorvix.Platform.Images;
using Quorvix.Platform.Logging;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Workshop;

// Catalogue: fetch once and cache, pictures one after another, pages, sorting and searching.
public sealed partial class database
{
    /// <summary>Shows the cached catalogue, or fetches it (once per run) with the watchdog running.</summary>
    public void GetDataBaseCreations()
    {
        if (creationInfos_list.Count > 0)
        {
            Screens?.LoadConstrucionsReady();
            return;
        }
        error = true;
        StartRoutine(WaitConnection());
        // A request that fails says so at once instead of leaving the shade up until the watchdog.
        if (Client(nameof(GetDataBaseCreations)) is not { } client)
        {
            CatalogueFailed();
            return;
        }
        Worker(async () =>
        {
            List<CreationInfo> snapshot;
            try
            {
                snapshot = await client.GetCatalogueAsync();
            }
            catch (WorkshopException e)
            {
                Log.Error("Workshop catalogue not fetched", e);
                OnMain(CatalogueFailed);
                return;
            }
            OnMain(() => ProcessUserData(snapshot));
        });
    }

    void CatalogueFailed()
    {
        error = false;
        Screens?.ConnectionError();
    }

    /// <summary>Takes the fetched records in the order delivered and starts on the first page's pictures.</summary>
    public void ProcessUserData(List<CreationInfo> snapshot)
    {
        creationInfos_list.AddRange(snapshot);
        Log.Info($"{creationInfos_list.Count} creations in the workshop");
        error = false;
        // An empty workshop (a fresh embedded one) is an empty list, not a two-minute wait.
        if (creationInfos_list.Count == 0)
        {
            Screens?.LoadConstrucionsReady();
            return;
        }
        _pageRequest++;
        GetIcosForCreations();
    }

    /// <summary>Reports a catalogue that has not arrived after <see cref="connection_wait"/> seconds.</summary>
    public IEnumerator<object?> WaitConnection()
    {
        yield return Wait.Seconds(connection_wait);
        if (error) Screens?.DatabaseWork();
    }

    /// <summary>Fetches the picture of the next entry of the current page.</summary>
    public void GetIcosForCreations()
    {
        int index = page_index + ico_index;
        if (index >= creationInfos_list.Count) return;
        string id = creationInfos_list[index].creation_id;
        int request = _pageRequest;
        if (_client is not { } client)
        {
            Log.Error($"Picture of {id}: the workshop is not connected.");
            ProcessIco(null, true);
            return;
        }
        Worker(async () =>
        {
            Image? picture = null;
            try
            {
                picture = ImageCodec.Decode(await client.GetFileAsync(id, ".jpg"));
                Log.Info("Finished downloading!");
            }
            catch (Exception e) when (e is WorkshopException or ImageDecodeException)
            {
                Log.Error($"Picture of {id} not fetched: {e.Message}");
            }
            OnMain(() =>
            {
                if (request == _pageRequest) ProcessIco(picture, picture is null);
            });
        });
    }

    /// <summary>Adds one picture of the page (or the no-picture stand-in); paints the page once it is complete.</summary>
    public void ProcessIco(Image? picture, bool failed)
    {
        creations_icos.Add(failed ? no_ico_sprite : picture);
        ico_index++;
        if (ico_index == max_page_length || page_index + ico_index >= creationInfos_list.Count)
        {
            ico_index = 0;
            PaintPage();
        }
        else GetIcosForCreations();
    }

    public void PaintPage()
    {
        IWorkshopScreens? screens = Screens;
        screens?.LoadConstrucionsReady();
        screens?.PaintDBConstructionsList(creations_icos, creationInfos_list, page_index);
        CheckNavigationButtons();
    }

    /// <summary>"next" while an entry lies beyond this page; "prev" while this is not the first page.</summary>
    public void CheckNavigationButtons()
    {
        IWorkshopScreens? screens = Screens;
        screens?.CheckNavButtons(true, page_index + max_page_length < creationInfos_list.Count);
        if (page_index > 0) screens?.CheckNavButtons(false, true);
        else
        {
            page_index = 0;
            screens?.CheckNavButtons(false, false);
        }
    }

    public void NextPage() => TurnPage(max_page_length);

    public void PrevPage() => TurnPage(-max_page_length);

    void TurnPage(int by)
    {
        page_index += by;
        CheckNavigationButtons();
        StartPage();
    }

    /// <summary>Sorts the shown catalogue (newest or best first) and goes back to the first page.</summary>
    public void SortBase(BaseSortType type)
    {
        if (type == BaseSortType.rating) SortBaseToRating();
        else SortBaseToData();
        page_index = 0;
        CheckNavigationButtons();
        StartPage();
    }

    public void SortBaseToRating() => CatalogueQueries.ExchangeSortDescending(creationInfos_list, c => c.rating);

    public void SortBaseToData() => CatalogueQueries.ExchangeSortDescending(creationInfos_list, c => c.date_creation);

    /// <summary>Finds, in catalogue order, the entries whose title or creator holds <paramref name="query"/>, and reports the count.</summary>
    public void SerchFromBase(string query)
    {
        serch_list = CatalogueQueries.Search(creationInfos_list, query);
        Screens?.SerchResultsCount(serch_list.Count);
    }

    /// <summary>The search result becomes the shown catalogue until it is cleared.</summary>
    public void SerchShowReslts()
    {
        creationInfos_list = serch_list;
        page_index = 0;
        CheckNavigationButtons();
        StartPage();
    }

    public void CanselSerch() => serch_list.Clear();

    /// <summary>Drops the search and the cache, so the next opening fetches the catalogue afresh.</summary>
    public void ClearSerch()
    {
        creations_icos.Clear();
        _pageRequest++;
        page_index = 0;
        CanselSerch();
        creationInfos_list.Clear();
    }

    /// <summary>Clears the pictures and fetches the current page's from its first entry.</summary>
    void StartPage()
    {
        creations_icos.Clear();
        ico_index = 0;
        _pageRequest++;
        GetIcosForCreations();
    }
}
