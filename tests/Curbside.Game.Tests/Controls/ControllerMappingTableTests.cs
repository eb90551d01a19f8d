/*
 * Checks that filling the controller mapping panel swaps the text lines on its card for one table
 * with a row for each entry of GameInputConfig.Rows. The test builds a small panel with one line
 * and a close button, steps a frame, fills it twice and then looks the cells up by name.
 */
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Controls;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Controls;

[Collection(GameState.Name)]
public sealed class ControllerMappingTableTests : IDisposable
{
    readonly GameTestHost G = GameTestHost.Create(0.02f).Build();
    HeadlessHost H => G.Host;

    public void Dispose() => G.Dispose();

    [Fact]
    public void The_mapping_panel_lists_every_row_of_the_key_map_in_place_of_its_lines()
    {
        var scene = H.Runtime.Scenes.CreateEmpty("panel");
        var holder = scene.Create("Panel_ControllerMapping");
        var obj = new Entity("Panel_ControllerMapping_obj", holder);
        var card = new Entity("card", obj);
        card.Add<Panel>().FillParent = false;
        var line = new Entity("line0", card);
        line.Add<Label>().Text = "Steer: left stick";
        new Entity("btn_close", card).Add<Button>();
        var panel = holder.Add<FlyPanel>();
        panel.main_obj = obj;
        H.Frame();

        ControllerMappingTable.Fill(panel);
        ControllerMappingTable.Fill(panel);   // a second fill replaces, never doubles

        Assert.Null(card.FindDeep("line0"));
        var tables = 0;
        // Counts the card's direct children by name, because FindDeep returns a single entity and
        // could not reveal a second table.
        for (int i = 0; i < card.Transform.ChildCount; i++) if (card.Transform.GetChild(i).Entity.Name == ControllerMappingTable.TableName) tables++;
        Assert.Equal(1, tables);
        var rows = GameInputConfig.Rows;
        for (int i = 0; i < rows.Length; i++)
        {
            // Cells are named by column and row index, so row 0 is found as action0, keys0 and
            // pad0.
            Assert.Equal(rows[i].Action, card.FindDeep("action" + i)!.Get<Label>()!.Text);
            Assert.Equal(rows[i].Keys, card.FindDeep("keys" + i)!.Get<Label>()!.Text);
            Assert.Equal(rows[i].Pad, card.FindDeep("pad" + i)!.Get<Label>()!.Text);
        }
        // The fill clears the text lines but must spare the close button, which shares the same
        // card.
        Assert.NotNull(card.FindDeep("btn_close"));
    }
}
