/*
 * Runs the windows on both ends of a share link. For an outgoing link, ShareSended or
 * ShareFromBase asks dlink_manager to create it and ShowLink displays the address. For an incoming
 * one, LinkReceived raises a shade, ShowLinked replaces it with the creation's picture and names,
 * and LoadLinked or CancelLinked closes the window. Window state lives in the editor's scene
 * objects; the tool itself keeps just SharedLink.
 */
using Quorvix.Game.Editor.Tools;
using Quorvix.Game.Physics;
using Quorvix.Game.Presentation;
using Quorvix.Platform.Images;
using Image = Quorvix.Platform.Images.Image;
using Quorvix.Platform.Interface;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor.Workshop;

/// <summary>The share-link windows: sharing a published creation, and the window a received link opens.</summary>
public sealed class ShareLinkTool(constructor editor) : EditorTool(editor)
{
    dlink_manager Links => Editor.Owner.GetComponent<dlink_manager>() ?? throw new InvalidOperationException("The interface root has no dlink_manager.");

    /// <summary>The link shown in the share window, when one is.</summary>
    public string? SharedLink { get; private set; }

    public void ShareSended()
    {
        // With no id of a sent creation no link is requested, but the send screens are cancelled
        // either way.
        if (Editor.temp_sended_id is { } id) Links.CreateLink(id, Editor.temp_ico);
        Editor.SendCreationCansel();
    }

    public void ShareFromBase(string id, Image? picture)
    {
        Editor.workshop_gui.SetActive(true);
        Editor.workshop_wait_shade.SetActive(true);
        Links.CreateLink(id, picture);
    }

    /// <summary>
    /// Lowers the shade that ShareFromBase raised.
    /// </summary>
    public void ShareComplete() => Editor.workshop_wait_shade.SetActive(false);

    /// <summary>The window with the link to copy; <paramref name="copied"/> null while the clipboard is still being tried.</summary>
    public void ShowLink(string url, string? picture, bool? copied)
    {
        // Set before the window is looked up, so the link is recorded even when the interface has
        // no share_link window.
        SharedLink = url;
        if (Editor.Owner.Find("share_link") is not { } window) return;
        window.SetActive(true);
        if (window.Find("window/link")?.GetComponent<InputField>() is { } field) field.Text = url;
        if (window.Find("window/copied") is { } note)
        {
            // Null hides the note, true shows the LinkCopied text and false the LinkNotCopied
            // text, so the window can open first and be updated by a second call.
            note.SetActive(copied is not null);
            if (copied is bool done && note.GetComponent<Text>() is { } text)
                text.Value = Editor.loc.cur_lang.worlds[done ? WorkshopTexts.LinkCopied : WorkshopTexts.LinkNotCopied];
        }
    }

    public void CloseLink()
    {
        Editor.Owner.Find("share_link")?.SetActive(false);
        Play(SoundType.click);
    }

    public void LinkReceived()
    {
        Editor.load_from_id_root.SetActive(true);
        Editor.load_from_id_shade.SetActive(true);
    }

    public void InfoLoadedEnd(bool error)
    {
        Editor.load_from_id_shade.SetActive(false);
        // On success the root stays active for ShowLinked to fill; on an error it closes with the
        // shade.
        if (error) Editor.load_from_id_root.SetActive(false);
    }

    public void ShowLinked(Image? picture, string name, string creator)
    {
        Editor.load_from_id_shade.SetActive(false);
        Editor.creation_select.SetActive(false);
        Editor.load_from_id_root.SetActive(true);
        Editor.load_from_id_window.SetActive(true);
        // A null picture clears the image, so one left by an earlier link does not stay beside the
        // new name.
        Editor.load_from_id_ico.Picture = picture is null ? null : new Texture("linked creation", picture) { Repeat = false };
        Editor.load_from_id_name.Value = name;
        Editor.load_from_id_creator.Value = creator;
    }

    public void LoadLinked()
    {
        if (Scene.FindObjectOfType<creation>() is { } first)
        {
            Editor.workshop_gui.SetActive(true);
            Editor.workshop_wait_shade.SetActive(true);
            Editor.SelectCreationForEdit(first);
            // A built creation first asks whether to edit or drive it; the download is to be edited.
            if (Editor.creation_edit_control.ActiveSelf) Editor.EditCreation();
            Editor.Owner.GetComponent<Quorvix.Game.Workshop.database>()?.GetCreationFromID();
        }
        Editor.load_from_id_window.SetActive(false);
        Editor.load_from_id_root.SetActive(false);
        Play(SoundType.click);
    }

    /// <summary>
    /// Unlike LoadLinked, this restores the creation-select screen that ShowLinked hid.
    /// </summary>
    public void CancelLinked()
    {
        Editor.load_from_id_window.SetActive(false);
        Editor.load_from_id_root.SetActive(false);
        Editor.creation_select.SetActive(true);
    }
}
