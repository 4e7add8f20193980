using Gorge.Platform.Raylib.Ui;

namespace Gorge.Game.Tests.Window;

public class UiDrawOrderTests
{
    // Items as "texture:x0,y0,x1,y1" back to front; the expected order is the given items' letters.
    [Theory]
    // A panel, its label, then a bar far from the label: the bar joins the panel's texture change.
    [InlineData("1:0,0,100,40 2:10,10,90,30 1:0,200,100,220", "acb")]
    // The same bar over the label must stay after it.
    [InlineData("1:0,0,100,40 2:10,10,90,30 1:50,20,100,60", "abc")]
    // Tiles with a caption each, side by side: all tiles, then all captions.
    [InlineData("1:0,0,50,50 2:0,55,50,70 1:60,0,110,50 2:60,55,110,70 1:120,0,170,50 2:120,55,170,70", "acebdf")]
    // Same texture overlapping keeps its order, and an item above both another texture's items waits for them.
    [InlineData("1:0,0,50,50 1:10,10,60,60 2:100,0,150,50 1:40,0,140,20", "abcd")]
    // Touching edges count as overlapping.
    [InlineData("1:0,0,10,10 2:10,0,20,10 1:20,0,30,10", "abc")]
    // Three textures stacked over one spot keep their stack; a far item of the first texture goes first.
    [InlineData("1:0,0,10,10 2:0,0,10,10 3:0,0,10,10 1:50,50,60,60", "adbc")]
    public void Items_regroup_by_texture_only_past_items_they_do_not_overlap(string items, string expected)
    {
        var order = new UiDrawOrder();
        var parts = items.Split(' ');
        for (int i = 0; i < parts.Length; i++)
        {
            var (texture, box) = (parts[i].Split(':')[0], parts[i].Split(':')[1].Split(',').Select(float.Parse).ToArray());
            order.Add(i, uint.Parse(texture), box[0], box[1], box[2], box[3]);
        }

        order.Sort();
        var drawn = new char[order.Count];
        for (int k = 0; k < order.Count; k++) drawn[k] = (char)('a' + order.ItemAt(k));
        Assert.Equal(expected, new string(drawn));
    }

    [Fact]
    public void A_crowded_frame_draws_every_item_once_and_keeps_every_overlapping_pair_in_order()
    {
        var random = new Random(7);
        var order = new UiDrawOrder();
        for (int round = 0; round < 20; round++)
        {
            order.Clear();
            int count = 150 + random.Next(150);
            var boxes = new (uint Texture, float X0, float Y0, float X1, float Y1)[count];
            for (int i = 0; i < count; i++)
            {
                float x = random.Next(1000), y = random.Next(1800), w = 5 + random.Next(200), h = 5 + random.Next(200);
                boxes[i] = ((uint)random.Next(1, 4), x, y, x + w, y + h);
                order.Add(i, boxes[i].Texture, x, y, x + w, y + h);
            }

            order.Sort();
            var position = new int[count];
            for (int k = 0; k < count; k++) position[order.ItemAt(k)] = k;

            Assert.Equal(count, position.Distinct().Count());
            for (int i = 0; i < count; i++)
            {
                for (int j = 0; j < i; j++)
                {
                    var (a, b) = (boxes[i], boxes[j]);
                    bool overlap = a.X0 <= b.X1 && b.X0 <= a.X1 && a.Y0 <= b.Y1 && b.Y0 <= a.Y1;
                    if (overlap) Assert.True(position[j] < position[i], $"item {j} overlaps {i} and must stay behind it");
                }
            }
        }
    }
}
