namespace Spindrift.Game;

/// <summary>Shows the chosen profile picture ("SelectImage") wherever the player's picture appears.</summary>
public class ImageSelected : Behaviour
{
    public Sprite?[] OptionImage = [];
    public Image? setImage;

    public override void Update()
    {
        int chosen = Prefs.GetInt(PrefKeys.SelectImage);
        for (int i = 0; i < OptionImage.Length; i++)
            if (chosen == i && setImage != null) setImage.sprite = OptionImage[i];
    }
}
