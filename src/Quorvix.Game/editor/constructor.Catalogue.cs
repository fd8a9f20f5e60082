using Quorvix.Game.Presentation;
using Quorvix.Platform.Content;
using Quorvix.Platform.Interface;
using Quorvix.Platform.Logging;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

public sealed partial class constructor
{
    public const string HiddenKeyPrefix = "hiden_";

    /// <summary>Loads the part templates and icons, sorts the parts and lists each in its category.</summary>
    public void LoadAllObjs()
    {
        GameServices services = GameServices.Of(Scene);
        all_objs = [.. services.Content.LoadAll("objs")];
        SortObjs();
        all_icons = [.. services.Content.FileNames("icos", ".png")];
        if (obj_select_button_template is null) throw new ContentException("constructor: no catalogue button template (obj_select_button_template).");
        for (int i = 0; i < all_objs.Length; i++)
        {
            SceneObject part = all_objs[i];
            if (part.GetComponent<obj_info>() is not { } info)
            {
                Log.Warning($"objs/{part.Name}: not listed, it has no obj_info.");
                continue;
            }
            SceneObject list = GetCategory(info.obj_cat)?.Find("list")
                ?? throw new ContentException($"objs/{part.Name}: no category panel with a \"list\" for {info.obj_cat}.");
            SceneObject button = Scene.Instantiate(obj_select_button_template, list);
            button.Name = part.Name;
            button.SetActive(true);
            button.GetComponent<obj_select_button>()!.obj_index = i;
            Widget<Text>(button, "name").Value = loc.cur_lang.blocks_names[info.name_index];
            Widget<Image>(button, "ico").Sprite = GetMyIcon(part.Name);
            if (info.hiden && !services.Settings.HasKey(HiddenKeyPrefix + part.Name)) button.SetActive(false);
        }
    }

    /// <summary>Orders the parts by sort_order with the plain exchange sort; saved indexes depend on its exact order.</summary>
    public void SortObjs()
    {
        for (int i = 0; i < all_objs.Length - 1; i++)
            for (int j = i + 1; j < all_objs.Length; j++)
                if (SortOrder(all_objs[j]) < SortOrder(all_objs[i])) (all_objs[i], all_objs[j]) = (all_objs[j], all_objs[i]);
    }

    private static int SortOrder(SceneObject part) => part.GetComponent<obj_info>()?.sort_order ?? 100;

    public SceneObject? GetCategory(CategoryType t) => obj_lists_scroll.FirstOrDefault(c => c.cat == t)?.Owner;

    public string? GetMyIcon(string n) => all_icons.FirstOrDefault(icon => icon == n);

    public void OpenCategory(CategoryType t)
    {
        cur_category = (int)t;
        anim.SetTrigger("open");
        aud.PlaySound(SoundType.click);
    }

    /// <summary>Shows the panel of the stored category; the layout calls it when the "open" animation ends.</summary>
    public void OnCategory()
    {
        foreach (category panel in obj_lists_scroll) panel.Owner.SetActive((int)panel.cat == cur_category);
        categories_back_button.SetActive(cur_category != (int)CategoryType.categories);
    }

    public void SelectObj(int i)
    {
        if ((uint)i >= (uint)all_objs.Length || all_objs[i].GetComponent<obj_info>() is null) return;
        cur_obj = all_objs[i];
        aud.PlaySound(SoundType.click);
    }

    public void UnlockHiddenObject(string n)
    {
        int index = Array.FindIndex(all_objs, t => t.Name == n);
        if (index >= 0) ShowHiddenObject(index);
    }

    /// <summary>Remembers the found part for good and lists it at once.</summary>
    public void ShowHiddenObject(int index)
    {
        string name = all_objs[index].Name;
        var settings = GameServices.Of(Scene).Settings;
        foreach (obj_select_button button in building_gui.GetComponentsInChildren<obj_select_button>(includeInactive: true))
        {
            if (button.obj_index != index) continue;
            Log.Info($"found hidden part {name}");
            settings.SetInt(name, 1);
            settings.SetInt(HiddenKeyPrefix + name, 1);
            button.Owner.SetActive(true);
        }
    }
}
