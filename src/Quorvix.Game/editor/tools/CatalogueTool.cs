using Quorvix.Game.Presentation;
using Quorvix.Game.Records;
using Quorvix.Platform.Content;
using Quorvix.Platform.Interface;
using Quorvix.Platform.Logging;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor.Tools;

/// <summary>The part catalogue: the sorted part templates, their icons, the category panels and hidden parts.</summary>
public sealed class CatalogueTool(constructor editor) : EditorTool(editor)
{
    public const string HiddenKeyPrefix = "hiden_";

    /// <summary>The part templates in catalogue order; saved indexes depend on it.</summary>
    public SceneObject[] Parts { get; set; } = [];

    public string[] Icons { get; set; } = [];

    /// <summary>The category whose panel is shown once the opening animation ends.</summary>
    public int Category { get; set; }

    /// <summary>Loads the part templates and icons, sorts the parts and lists each in its category.</summary>
    public void Load()
    {
        GameServices services = GameServices.Of(Scene);
        Parts = [.. services.Content.LoadAll("objs")];
        Sort();
        Icons = [.. services.Content.FileNames("icos", ".png")];
        if (Editor.obj_select_button_template is not { } buttonTemplate)
            throw new ContentException("constructor: no catalogue button template (obj_select_button_template).");
        for (int i = 0; i < Parts.Length; i++)
        {
            SceneObject part = Parts[i];
            if (part.GetComponent<obj_info>() is not { } info)
            {
                Log.Warning($"objs/{part.Name}: not listed, it has no obj_info.");
                continue;
            }
            SceneObject list = CategoryPanel(info.obj_cat)?.Find("list")
                ?? throw new ContentException($"objs/{part.Name}: no category panel with a \"list\" for {info.obj_cat}.");
            SceneObject button = Scene.Instantiate(buttonTemplate, list);
            button.Name = part.Name;
            button.SetActive(true);
            button.GetComponent<obj_select_button>()!.obj_index = i;
            ButtonWidget<Text>(button, "name").Value = Editor.loc.cur_lang.blocks_names[info.name_index];
            ButtonWidget<Image>(button, "ico").Sprite = IconOf(part.Name);
            if (info.hiden && !services.Settings.HasKey(HiddenKeyPrefix + part.Name)) button.SetActive(false);
        }
    }

    /// <summary>Orders the parts by sort_order with the plain exchange sort; saved indexes depend on its exact order.</summary>
    public void Sort()
    {
        SceneObject[] parts = Parts;
        for (int i = 0; i < parts.Length - 1; i++)
            for (int j = i + 1; j < parts.Length; j++)
                if (SortOrder(parts[j]) < SortOrder(parts[i])) (parts[i], parts[j]) = (parts[j], parts[i]);
    }

    private static int SortOrder(SceneObject part) => part.GetComponent<obj_info>()?.sort_order ?? 100;

    private static T ButtonWidget<T>(SceneObject button, string path) where T : class =>
        button.Find(path)?.GetComponent<T>() ?? throw new ContentException($"interface: the catalogue button has no {typeof(T).Name} at \"{path}\".");

    public SceneObject? CategoryPanel(CategoryType t) => Editor.obj_lists_scroll.FirstOrDefault(c => c.cat == t)?.Owner;

    public string? IconOf(string n) => Icons.FirstOrDefault(icon => icon == n);

    public void OpenCategory(CategoryType t)
    {
        Category = (int)t;
        Editor.anim.SetTrigger("open");
        Play(SoundType.click);
    }

    /// <summary>Shows the panel of the stored category.</summary>
    public void ShowCategory()
    {
        foreach (category panel in Editor.obj_lists_scroll) panel.Owner.SetActive((int)panel.cat == Category);
        Editor.categories_back_button.SetActive(Category != (int)CategoryType.categories);
    }

    public void Select(int i)
    {
        if ((uint)i >= (uint)Parts.Length || Parts[i].GetComponent<obj_info>() is null) return;
        Editor.cur_obj = Parts[i];
        Play(SoundType.click);
    }

    public void Unlock(string n)
    {
        int index = Array.FindIndex(Parts, t => t.Name == n);
        if (index >= 0) ShowHidden(index);
    }

    /// <summary>Remembers the found part for good and lists it at once.</summary>
    public void ShowHidden(int index)
    {
        string name = Parts[index].Name;
        var settings = GameServices.Of(Scene).Settings;
        foreach (obj_select_button button in Editor.building_gui.GetComponentsInChildren<obj_select_button>(includeInactive: true))
        {
            if (button.obj_index != index) continue;
            Log.Info($"found hidden part {name}");
            settings.SetInt(name, 1);
            settings.SetInt(HiddenKeyPrefix + name, 1);
            button.Owner.SetActive(true);
        }
    }
}
