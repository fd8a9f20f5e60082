/*
 * Drives saving, autosaving, loading, listing and deleting of creations in the building scene, and
 * checks the outcome both in memory and on disk. Manual saves are expected on disk as soon as the
 * call or click returns. Autosaves are written behind the frames, so tests call SettleWrites
 * before looking for their files. The load list fills in the background too, and needs
 * FinishListing before its entries are read. xUnit creates the class anew for each test, so every
 * test has its own SaveFixture.
 */
using System.Globalization;
using Quorvix.Game.Editor;
using Quorvix.Game.Editor.Saves;
using Quorvix.Game.Records;
using Quorvix.Platform.Images;
using Quorvix.Platform.Logging;
using Quorvix.Platform.Rendering;

namespace Quorvix.Game.Tests.Saves;

public sealed class CreationSaveTests : IDisposable
{
    private readonly SaveFixture _f = new();

    public void Dispose() => _f.Dispose();

    private constructor Cons => _f.Cons;

    // The panel's list is laid out in the frames after it opens.
    private void OpenExtraPanel()
    {
        _f.Game.Click(_f.Game.Ui("constructor/building/more"));
        _f.Game.Host.Run(3);
    }

    /// <summary>
    /// Goes the player's way, by clicks, up to the OK button. It does not check that a save was
    /// written, because an existing name leads to a question instead.
    /// </summary>
    private void SaveThroughTheWindow(string typed)
    {
        OpenExtraPanel();
        _f.Game.Click(_f.Game.Ui("constructor/building/panel/window/list/save"));
        Assert.True(Cons.save_window.ActiveInHierarchy);
        Cons.save_input.SetText(typed);
        _f.Game.Click(_f.Game.Ui("save_load_gui/save/save/back/ok"));
    }

    [Fact]
    public void Saving_with_an_empty_name_writes_a_generated_QX_save_with_its_picture_and_returns_to_building()
    {
        _f.Build(_f.Creation, SaveFixture.Cube(1, "AAAAAAAAAA"));
        SaveThroughTheWindow("");

        string name = Assert.Single(Directory.GetDirectories(_f.SavesRoot)).Split('/')[^1];
        // The pattern rules out leading zeros and the next line rules out the top value: QX0 and
        // QX9998 pass, QX007 fails the pattern and QX9999 the bound.
        Assert.Matches("^QX(0|[1-9][0-9]{0,3})$", name);
        Assert.True(int.Parse(name[2..], CultureInfo.InvariantCulture) < 9999);
        // The generated name has to agree in three places: the folder, the creation in memory and
        // the stored record.
        Assert.Equal(name, _f.Creation.creation_data.name);
        ConstructionSave stored = RecordFile.Read<ConstructionSave>($"{_f.SavesRoot}/{name}/{name}.qx2");
        Assert.Equal(name, stored.name);
        Assert.Equal("AAAAAAAAAA", Assert.Single(stored.blocks!).id);
        Image picture = ImageCodec.Decode(File.ReadAllBytes($"{_f.SavesRoot}/{name}/{name}.jpg"));
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        Assert.False(Cons.save_load_gui.ActiveSelf);
        Assert.True(Cons.constructor_gui.ActiveSelf);
        Assert.Equal("building", Cons.state);
    }

    [Fact]
    public void A_name_typed_in_the_frame_of_the_click_on_Save_is_the_name_saved()
    {
        _f.Build(_f.Creation, SaveFixture.Cube(1, "AAAAAAAAAA"));
        OpenExtraPanel();
        _f.Game.Click(_f.Game.Ui("constructor/building/panel/window/list/save"));
        // The typed text goes to the focused field, so focus comes first. SaveThroughTheWindow
        // would not do here, as it sets the text before the click.
        _f.Game.Click(Cons.save_input.Owner);
        Assert.True(Cons.save_input.IsFocused);

        long frame = _f.Game.Host.FrameNumber;
        // Both inputs carry the same frame number. Were they a frame apart, the field would have
        // taken the text before the click and the test would show nothing.
        _f.Game.Host.Script.Type(frame, "car").Click(frame, BuildingFixture.CentreOf(_f.Game.Ui("save_load_gui/save/save/back/ok")));
        _f.Game.Host.Run(2);

        Assert.Equal(["car"], Directory.GetDirectories(_f.SavesRoot).Select(Path.GetFileName));
        Assert.Equal("car", _f.Creation.creation_data.name);
    }

    [Fact]
    public void An_existing_name_asks_first_and_confirming_replaces_both_files()
    {
        _f.Build(_f.Creation, SaveFixture.Cube(1, "AAAAAAAAAA"));
        SaveThroughTheWindow("car");
        byte[] first = File.ReadAllBytes(_f.SavesRoot + "/car/car.qx2");
        // Three junk bytes stand in for the old picture, so the Decode below shows whether
        // confirming replaced the picture as well as the record.
        File.WriteAllBytes(_f.SavesRoot + "/car/car.jpg", [1, 2, 3]);
        _f.Build(_f.Creation, SaveFixture.Cube(2, "BBBBBBBBBB"));

        SaveThroughTheWindow("car");
        Assert.True(Cons.save_allready_name.ActiveInHierarchy);
        Assert.False(Cons.save_window.ActiveSelf);
        // While the question is open the old record must still be there byte for byte.
        Assert.Equal(first, File.ReadAllBytes(_f.SavesRoot + "/car/car.qx2"));

        _f.Game.Click(_f.Game.Ui("save_load_gui/save/allready_name/window/ok"));
        // Build adds to the creation, so the second save holds both cubes, whereas the first held
        // only the A one.
        Assert.Equal(["AAAAAAAAAA", "BBBBBBBBBB"], RecordFile.Read<ConstructionSave>(_f.SavesRoot + "/car/car.qx2").blocks!.Select(b => b.id));
        ImageCodec.Decode(File.ReadAllBytes(_f.SavesRoot + "/car/car.jpg"));
        Assert.Equal(["car"], Directory.GetDirectories(_f.SavesRoot).Select(Path.GetFileName));
        Assert.Equal("building", Cons.state);
    }

    [Fact]
    public void Play_start_autosaves_a_new_creation_under_an_autosave_name_and_reuses_it_next_time()
    {
        Assert.True(Cons.autosave_toggle.IsOn);
        _f.Build(_f.Creation, SaveFixture.Cube(1, "AAAAAAAAAA"));
        Cons.ContinueInitCreation();
        _f.Game.Host.RunSeconds(0.3f);
        // The autosave is only queued by now; without this wait the folder might not exist yet.
        _f.SettleWrites();

        string name = Assert.Single(Directory.GetDirectories(_f.SavesRoot)).Split('/')[^1];
        Assert.Matches("^Autosave[0-9]{1,4}$", name);
        Assert.Equal(name, _f.Creation.creation_data.name);

        // Leaves the creation and opens it again before the second play start, so the name has to
        // survive with the creation for the same folder to be used.
        Cons.LeaveCreation();
        Cons.SelectCreationForEdit(_f.Creation);
        Cons.EditCreation();
        _f.Game.Host.Run(2);
        Cons.ContinueInitCreation();
        _f.Game.Host.RunSeconds(0.3f);
        _f.SettleWrites();
        Assert.Equal([name], Directory.GetDirectories(_f.SavesRoot).Select(Path.GetFileName));
    }

    [Fact]
    public void Autosave_is_skipped_when_the_toggle_is_off()
    {
        Cons.autosave_toggle.SetIsOn(false);
        Cons.ContinueInitCreation();
        _f.Game.Host.RunSeconds(0.3f);
        // Waiting matters even though nothing is expected: a write still in the queue could
        // otherwise land after the check and go unnoticed.
        _f.SettleWrites();
        Assert.Empty(Directory.GetDirectories(_f.SavesRoot));
        // Switching the toggle also stores the choice, as 0.
        Assert.Equal(0, _f.Game.Services.Settings.GetInt("Autosave"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Play_goes_on_while_the_autosave_is_written_and_the_creation_counts_as_saved_only_once_the_write_succeeded(bool writable)
    {
        _f.Build(_f.Creation, SaveFixture.Cube(1, "AAAAAAAAAA"));
        _f.Creation.creation_data.name = "car";
        // A file where the save's folder would go: nothing can be written there.
        if (!writable) File.WriteAllBytes(_f.SavesRoot + "/car", [1]);
        // The new part has to count as unsaved first, or the check after the autosave could not
        // tell a success from no change.
        Assert.True(UnsavedWork.Of(_f.Scene).Any);
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            Cons.ContinueInitCreation();
            _f.Game.Host.RunSeconds(0.3f);
            // Play must already be running here, before SettleWrites has handed over any outcome
            // of the write.
            Assert.True(_f.Creation.inited);
            Assert.True(Cons.creation_controls.ActiveSelf);
            _f.SettleWrites();
        }
        finally
        {
            // Log is static, so a sink left behind would go on collecting entries from other
            // tests.
            Log.RemoveSink(log);
        }

        // One flag drives all four checks: a successful write leaves both files, nothing unsaved
        // and no error, while a failed one leaves no files, unsaved work and an error naming the
        // save.
        Assert.Equal(writable, File.Exists(_f.SavesRoot + "/car/car.qx2"));
        Assert.Equal(writable, File.Exists(_f.SavesRoot + "/car/car.jpg"));
        // Quitting asks first when the autosave failed, as it did before the autosave ran.
        Assert.Equal(!writable, UnsavedWork.Of(_f.Scene).Any);
        Assert.Equal(!writable, log.Entries.Any(e => e.Level == LogLevel.Error && e.Message.Contains("\"car\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_save_after_a_pending_autosave_of_the_same_name_is_the_one_kept()
    {
        _f.Build(_f.Creation, SaveFixture.Cube(1, "AAAAAAAAAA"));
        _f.Creation.creation_data.name = "car";
        // Queues a write of the one-cube state. The later Save holds two cubes, and if the older
        // write landed after it, the file would hold only the A cube.
        Cons.AutosaveHelper();
        _f.Build(_f.Creation, SaveFixture.Cube(2, "BBBBBBBBBB"));
        Assert.True(Cons.Save("car"));

        Assert.Equal(["AAAAAAAAAA", "BBBBBBBBBB"], RecordFile.Read<ConstructionSave>(_f.SavesRoot + "/car/car.qx2").blocks!.Select(b => b.id));
        // One frame lets the outcome of the autosave reach the game; it must not mark the newer
        // save as unsaved again.
        _f.Game.Host.Run(1);
        Assert.False(UnsavedWork.Of(_f.Scene).Any);
    }

    /// <summary>
    /// The names cover a step out of the root, a nested path, the parent folder itself, a Windows
    /// drive path and a Windows device name.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("c:\\x")]
    [InlineData("NUL")]
    public void A_record_name_that_cannot_be_a_folder_autosaves_under_a_generated_name_inside_the_root(string hostile)
    {
        _f.Creation.creation_data.name = hostile;
        Cons.AutosaveHelper();
        _f.SettleWrites();

        // Lists the whole data folder and not just saves, so "../outside", which resolves to a
        // place beside saves, would show up here.
        string[] files = _f.DataFiles();
        Assert.All(files.Where(f => f.EndsWith(".qx2", StringComparison.Ordinal) || f.EndsWith(".jpg", StringComparison.Ordinal)), f => Assert.Matches("^saves/Autosave[0-9]+/Autosave[0-9]+\\.(qx2|jpg)$", f));
        // Assert.All passes on an empty list, so this count proves that a record and a picture
        // were really written.
        Assert.Equal(2, files.Count(f => f.StartsWith("saves/", StringComparison.Ordinal)));
    }

    [Fact]
    public void Loading_from_the_list_rebuilds_the_creation_with_its_ids_paint_and_name()
    {
        _f.Build(_f.Creation, SaveFixture.Cube(1, "AAAAAAAAAA"), SaveFixture.Cube(2, "BBBBBBBBBB"));
        Cons.Save("tower");
        // Emptying the creation first means that the parts found at the end can only come from the
        // file.
        _f.Creation.ClearCreation(true);
        _f.Game.Host.Run(1);
        Assert.Empty(_f.Creation.creation_data.blocks!);

        OpenExtraPanel();
        _f.Game.Click(_f.Game.Ui("constructor/building/panel/window/list/load"));
        _f.FinishListing(Cons.Saves.List);
        creation_load_button entry = Assert.Single(_f.Entries<creation_load_button>(Cons.load_list));
        Assert.Equal(("tower", "tower"), (entry.load_name, entry.NameText!.Value));
        // The picture arrives separately from the entry, which is another reason for FinishListing
        // above.
        Assert.NotNull(entry.Picture!.Picture);
        Assert.False(entry.damaged);

        _f.Game.Click(entry.Owner);
        _f.Game.Host.Run(1);

        Assert.False(Cons.save_load_gui.ActiveSelf);
        Assert.Equal("building", Cons.state);
        Assert.Equal("tower", _f.Creation.creation_data.name);
        Assert.Equal(["AAAAAAAAAA", "BBBBBBBBBB"], _f.Creation.creation_data.blocks!.Select(b => b.id));
        var top = _f.Creation.creation_objects.Single(o => o.GetComponent<obj_id>()?.id == "BBBBBBBBBB");
        var paint = top.GetComponentInChildren<MeshRenderer>()!.SharedMaterial!.Color;
        // Cube(2) has the colour (0.1 * 2, 0.5, 1 - 0.1 * 2), that is (0.2, 0.5, 0.8). The
        // comparer absorbs the float rounding.
        Assert.Equal((0.2f, 0.5f, 0.8f), (paint.R, paint.G, paint.B), new ColourComparer());
    }

    [Fact]
    public void The_list_shows_each_save_once_however_often_it_opens_and_a_damaged_save_is_marked_loads_nothing_and_can_be_deleted()
    {
        _f.Build(_f.Creation, SaveFixture.Cube(1, "AAAAAAAAAA"));
        Cons.Save("good");
        Cons.Save("broken");
        Directory.CreateDirectory(_f.SavesRoot + "/empty");
        byte[] stream = File.ReadAllBytes(_f.SavesRoot + "/broken/broken.qx2");
        // Half a record makes the "broken" save, and the "empty" folder has no record at all. Both
        // have to be marked as damaged while "good" is not.
        File.WriteAllBytes(_f.SavesRoot + "/broken/broken.qx2", stream[..(stream.Length / 2)]);
        var before = _f.Creation.creation_data;

        // Opens the list twice without waiting in between, so the second opening meets a listing
        // that may still be filling. Doubled entries would fail the name check below.
        Cons.LoadConstructions();
        Cons.LoadConstructions();
        _f.FinishListing(Cons.Saves.List);
        var entries = _f.Entries<creation_load_button>(Cons.load_list);
        Assert.Equal(["broken", "empty", "good"], entries.Select(e => e.NameText!.Value).Order());
        Assert.Equal(["broken", "empty"], entries.Where(e => e.damaged).Select(e => e.folder_name).Order());
        Assert.All(entries.Where(e => e.damaged), e => Assert.True(e.Owner.Find("damaged")!.ActiveSelf));

        creation_load_button broken = entries.Single(e => e.folder_name == "broken");
        broken.Click();
        _f.Game.Host.Run(2);
        // Compares references: even a load that produced equal data would have put another object
        // here.
        Assert.Same(before, _f.Creation.creation_data);
        Assert.True(Cons.load_list_window.ActiveInHierarchy);
        Assert.True(Cons.load_list_window.Find("message")!.ActiveSelf);
        Assert.Equal("This save is damaged and cannot be loaded.", Cons.load_list_window.Find("message")!.GetComponent<Quorvix.Platform.Interface.Text>()!.Value);
        Assert.Equal("Damaged", broken.Owner.Find("damaged/label")!.GetComponent<Quorvix.Platform.Interface.Text>()!.Value);

        // Clears the message left by the broken save, so that the one seen below must come from
        // the click on the empty save.
        SaveWindows.ShowMessage(Cons.load_list_window, null);
        creation_load_button empty = entries.Single(e => e.folder_name == "empty");
        empty.Click();
        _f.Game.Host.Run(1);
        Assert.True(Cons.load_list_window.ActiveInHierarchy);
        Assert.True(Cons.load_list_window.Find("message")!.ActiveSelf);

        broken.DeleteSave();
        empty.DeleteSave();
        // Gives the game a frame to drop the deleted entries before the list is read again.
        _f.Game.Host.Run(1);
        Assert.Equal(["good"], Directory.GetDirectories(_f.SavesRoot).Select(Path.GetFileName));
        creation_load_button good = Assert.Single(_f.Entries<creation_load_button>(Cons.load_list));
        good.Click();
        _f.Game.Host.Run(2);
        Assert.False(Cons.save_load_gui.ActiveSelf);
        Assert.Equal("good", _f.Creation.creation_data.name);
    }

    [Fact]
    public void With_no_saves_the_list_says_so_and_a_save_folder_holding_a_folder_stays_listed_after_delete()
    {
        Cons.LoadConstructions();
        Assert.True(Cons.load_no_saves_window.ActiveSelf);
        Assert.False(Cons.load_list_window.ActiveSelf);
        _f.Game.Click(_f.Game.Ui("save_load_gui/load/no_saves/ok"));
        Assert.False(Cons.save_load_gui.ActiveSelf);
        Assert.Equal("building", Cons.state);

        Cons.Save("car");
        // The inner folder keeps "car" from being removed. Deleting still clears its files, but
        // the entry has to stay because the folder does.
        Directory.CreateDirectory(_f.SavesRoot + "/car/inner");
        Cons.LoadConstructions();
        _f.FinishListing(Cons.Saves.List);
        creation_load_button entry = Assert.Single(_f.Entries<creation_load_button>(Cons.load_list));
        entry.DeleteSave();
        _f.Game.Host.Run(1);
        Assert.Same(entry, Assert.Single(_f.Entries<creation_load_button>(Cons.load_list)));
        Assert.Empty(Directory.GetFiles(_f.SavesRoot + "/car"));
    }

    [Fact]
    public void Another_installation_reads_the_save()
    {
        _f.Build(_f.Creation, SaveFixture.Cube(1, "AAAAAAAAAA"));
        Cons.Save("shared");
        string other = Path.Combine(Path.GetTempPath(), "quorvix-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Only the save's own folder is copied, so the second installation has no settings or
            // other data of the first to lean on.
            CopyFolder(_f.SavesRoot + "/shared", other + "/saves/shared");
            // Declared inside the try block, so the fixture is disposed before the finally block
            // deletes the folder it works in.
            using var second = new SaveFixture(other);
            Assert.True(second.Cons.Load("shared"));
            second.Game.Host.Run(1);
            Assert.Equal("AAAAAAAAAA", Assert.Single(second.Creation.creation_data.blocks!).id);
        }
        finally
        {
            Directory.Delete(other, recursive: true);
        }
    }

    /// <summary>
    /// Copies the top level only, which is enough for a save folder made of a record and a picture.
    /// Missing parent folders of the target are created.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    /// <summary>
    /// Treats colours as equal when each channel differs by less than 0.0001: 0.2 matches 0.20005
    /// but not 0.2002.
    /// </summary>
    private sealed class ColourComparer : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) a, (float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f && MathF.Abs(a.Item3 - b.Item3) < 1e-4f;

        /// <summary>
        /// Equal values must share a hash. With a tolerance, two close values could round to
        /// different hashes, so a constant is used.
        /// </summary>
        public int GetHashCode((float, float, float) v) => 0;
    }
}
