using System.Numerics;
using Engine;
using Zarvo.Application.Managers;
using Zarvo.Entities;
using Rarity = Zarvo.Application.Managers.ItemsManager.CarData.Rarity;

namespace Zarvo.Application.Entities;

/// <summary>
/// A pill with a rarity's name on the rarity's colour. Its width is 270 for Basic, Rare, Unique
/// and Epic, 320 for Legendary and 200 for any other value. Set with animation, colour and
/// width tween there in 0.15 s and the name grows from nothing (all ease in-sine).
/// </summary>
public class RarityPanel : Node
{
    public const float AnimationTime = 0.15f;

    public Zarvo.Entities.Text rarityText;
    /// <summary>The pill, whose colour and width follow the rarity.</summary>
    public Node background;

    /// <summary>The panel's width for a rarity.</summary>
    public static float Width(Rarity rarity) => rarity switch
    {
        Rarity.Basic or Rarity.Rare or Rarity.Unique or Rarity.Epic => 270f,
        Rarity.Legendary => 320f,
        _ => 200f,
    };

    public void SetRarity(Rarity rarity, bool animated)
    {
        float width = Width(rarity);
        var color = ItemsManager.GetRarityColor(rarity);
        rarityText?.SetValue(ItemsManager.GetRarityString(rarity));
        if (background == null) return;
        background.StopTweens(true, false);
        rarityText?.StopTweens(true, false);
        float height = background.GetComponent<Engine.UI.RectTransform>()?.SizeDelta.Y ?? 0f;
        if (!animated)
        {
            background.SetColor(color);
            background.SetWidth(width);
            rarityText?.SetScale(1f);
            return;
        }
        background.Sequence(background.Color(AnimationTime, color).Eased(Ease.InSine));
        background.Sequence(background.Size(AnimationTime, width, height).Eased(Ease.InSine));
        if (rarityText == null) return;
        rarityText.SetScale(0f);
        rarityText.Sequence(rarityText.Scale(AnimationTime, 1f).Eased(Ease.InSine));
    }
}
