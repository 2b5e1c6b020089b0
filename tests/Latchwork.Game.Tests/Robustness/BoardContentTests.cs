// A drag-and-drop board whose lists do not share one index is refused by `check` with one message naming
// the board's file and list, instead of playing with pieces read off the end of a list.
using System.Text.Json.Nodes;

namespace Latchwork.Game.Tests.Robustness;

public class BoardContentTests
{
    [Theory]
    [InlineData("templates/Cellar_GreatClock.json", "GearsPuzzle", "GearsTypeList", "GearsPuzzle.GearsTypeList: 4 entries for 5 slots")]
    [InlineData("templates/Cellar_GreatClock.json", "GearsPuzzle", "GearsInitPositionWhenStart", "GearsPuzzle.GearsInitPositionWhenStart: 4 entries for 5 pieces")]
    [InlineData("templates/Cellar_DoorLock.json", "LogicsPuzzle", "LogicList", "LogicsPuzzle.LogicList: 3 pieces for 4 slots")]
    public void A_board_whose_lists_disagree_is_refused_with_one_message(string file, string component, string list, string expected)
    {
        using var demo = new DemoCopy();
        var root = JsonNode.Parse(demo.Read(file));
        Assert.True(DropFirst(root, component, list), $"{file} has no {component}.{list}");
        demo.Write(file, root.ToJsonString());
        var (code, lines) = demo.Check();
        Assert.Equal(1, code);
        Assert.Contains(lines, l => l.Contains(expected) && l.Contains(Path.GetFileName(file)));
    }

    /// <summary>Removes the first entry of list <paramref name="field"/> of the first <paramref name="type"/> component in the tree.</summary>
    static bool DropFirst(JsonNode node, string type, string field)
    {
        if (node is JsonObject o)
        {
            if (o["components"] is JsonArray comps)
                foreach (var c in comps)
                    if ((string)c?["type"] == type && c["fields"]?[field] is JsonArray values && values.Count > 0)
                    {
                        values.RemoveAt(0);
                        return true;
                    }
            if (o["children"] is JsonArray kids)
                foreach (var k in kids)
                    if (DropFirst(k, type, field)) return true;
        }
        return false;
    }
}
