using Quorvix.Game.Records;

namespace Quorvix.Game.Controls;

/// <summary>
/// What controls call on the editor that lays them out (the editor's controller implements it), so
/// controls need not know the editor: a control tapped in edit or delete mode, an icon picked, a
/// sensor part placed.
/// </summary>
public interface ICustomControlsEditor
{
    void SelectButtonForEdit(custom_button cb);
    void RemoveButton(custom_button b);
    void ChoseButtonIco(int i);
    void CustomControlsCreateChoseIco(int i);
    void AddCustomButtonFromSensor(CustomButtonData data);
}
