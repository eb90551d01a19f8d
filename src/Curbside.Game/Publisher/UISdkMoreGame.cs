using System.Globalization;
using Curbside.Engine;
using Curbside.Engine.Ui;

namespace Curbside.Game.Publisher;

/// <summary>The more-games wall's grid: one tile per promoted game (its "Icon", "Title" and "Des"), spare tiles hidden.</summary>
public sealed class UISdkMoreGame : Behaviour
{
    /// <summary>Tiles named four characters and their index ("tile0", "tile1", ...).</summary>
    public Entity[] allIconObj = Array.Empty<Entity>();
    public MoreGames? moreGames;

    protected override void Begin()
    {
        var m = moreGames ?? MoreGames.Instance;
        for (int i = 0; i < allIconObj.Length; i++)
        {
            var tile = allIconObj[i];
            if (m == null || i >= m.count) { tile.SetActive(false); continue; }
            var icon = tile.Transform.FindChild("Icon")?.Entity.Get<TextureView>();
            if (icon != null) icon.Texture = m.GetNormalIconTexture(i);
            var title = tile.Transform.FindChild("Title")?.Entity.Get<Label>();
            if (title != null) title.Text = m.GetMoreGameTitle(i);
            var des = tile.Transform.FindChild("Des")?.Entity.Get<Label>();
            if (des != null) des.Text = m.GetMoreGameDes(i);
        }
    }

    /// <summary>A tile's click: its index is its name after the first four characters.</summary>
    public void ClickIconURL(Entity tile)
    {
        var name = tile?.Name ?? "";
        if (name.Length <= 4 || !int.TryParse(name.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out int idx)) return;
        (moreGames ?? MoreGames.Instance)?.ClickUrl(idx);
    }

    public void OnBtnCloseClick() => (moreGames ?? MoreGames.Instance)?.CloseMoreGames();
}
