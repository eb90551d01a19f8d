using System.Globalization;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.State;

namespace Curbside.Game.Frontend;

/// <summary>One tuning-part button of the garage: its price, its check mark and, on a paint button, its swatch.</summary>
public sealed class TuningPart : Behaviour
{
    public int group_id;
    /// <summary>Part number; for a paint swatch the paint id.</summary>
    public int part_id;
    public int price;
    public Label? price_val;
    public string nameplatetext = "";
    public bool active;
    public Entity? checkbox_on;
    /// <summary>Colour swatch, on paint buttons only.</summary>
    public Sprite? paint_texture;

    protected override void Enabled()
    {
        if (price_val != null) price_val.Text = PriceText(price);
        if (paint_texture != null) paint_texture.Color = VehiclePaints.GetColorByID(part_id);
    }

    /// <summary>
    /// A part's price as the button shows it: the plain number, no thousands separator, and the sign the menu's
    /// money counter carries, so a price reads in the same money as the balance it is paid from.
    /// </summary>
    public static string PriceText(int price) => price.ToString(CultureInfo.InvariantCulture) + " " + MoneySign;

    /// <summary>The one currency sign of the game's money.</summary>
    public const string MoneySign = "$";

    public void Activate()
    {
        active = true;
        checkbox_on?.SetActive(true);
    }

    public void Deactivate()
    {
        active = false;
        checkbox_on?.SetActive(false);
    }

    public void OnPress(bool isDown) { }
}
