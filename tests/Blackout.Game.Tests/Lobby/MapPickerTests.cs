using Blackout.Game.Lobby;
using static Blackout.Game.Tests.Support.UiDriver;

namespace Blackout.Game.Tests.Lobby;

public sealed class MapPickerTests : MenuScreenFixture
{
    // The picker sits in the room, which is hidden until a lobby is joined.
    private MapWindowUI ShownPicker(IList<Map>? maps = null)
    {
        var screens = Build(maps);
        screens.Room.Show();
        Wait(0.25f);
        return screens.MapPicker;
    }

    private static (string Selected, string Label, string? Picture) Shown(MapWindowUI picker)
        => (picker.SelectedMap, picker.MapNameText!.Text, picker.MapImage!.Sprite?.Name);

    [Fact]
    public void Next_and_previous_wrap_around_and_step_from_the_pickers_own_place()
    {
        var picker = ShownPicker();
        Assert.Equal(("A", "A", "a"), Shown(picker));
        var steps = new List<string>();
        foreach (var button in new[] { picker.NextButton!, picker.NextButton!, picker.NextButton!, picker.PrevButton!, picker.PrevButton! })
        {
            Click(button);
            steps.Add(picker.SelectedMap);
        }
        Assert.Equal(["B", "C", "A", "C", "B"], steps);

        // A map shown from the lobby does not move the place the buttons step from.
        picker.UpdateMap("A");
        Click(picker.NextButton!);
        Assert.Equal(("C", "C", "c"), Shown(picker));
    }

    [Theory]
    [InlineData("Nowhere", "a")]   // unknown: its name, the first picture
    [InlineData("B", "b2")]        // a name listed twice: the later picture
    public void The_picture_follows_the_last_entry_of_the_name_or_the_first_map(string map, string picture)
    {
        var picker = Build([.. ThreeMaps, new Map("B", Picture("b2"))]).MapPicker;
        picker.UpdateMap(map);
        Assert.Equal((map, map, picture), Shown(picker));
    }

    [Fact]
    public void An_empty_list_keeps_the_start_map()
    {
        var picker = ShownPicker([]);
        Click(picker.NextButton!);
        Assert.Equal("Catacombs", picker.SelectedMap);
        Assert.Empty(Log.Messages(Engine.LogLevel.Error));
    }
}
