namespace Quorvix.Game.Editor;

/// <summary>Deleting parts and moving the camera's pivot; the logic is the delete and focus tools'.</summary>
public sealed partial class constructor
{
    public void GoToDeleteMode() => Delete.Open();

    public void CloseDeleteMode() => Delete.Close();

    public void DeleteAll() => Delete.AskDeleteAll();

    public void DeleteAllOk() => Delete.DeleteAllOk();

    public void DeleteAllCansel() => Delete.CloseDeleteAllWindow();

    public void OpenFocusGUI() => Focus.Open();

    public void CloseFocusGUI() => Focus.Close();

    public void ResetFocus() => Focus.ResetFocus();
}
