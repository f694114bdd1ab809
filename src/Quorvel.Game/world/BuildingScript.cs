using Quorvel.Core;
using Buffer = Quorvel.Core.Buffer;

namespace Quorvel.Game;

/// <summary>
/// What one map cell shows: the building picture, the placement mark, the selection highlight, the construction
/// bar, the floating production icon and the alert badge. It remembers only what it needs to draw again.
/// </summary>
public sealed class BuildingScript
{
    /// <summary>Picture width in map units: one cell (the sprites are 256 px wide for a 240-unit cell).</summary>
    public const float CELL_WIDTH = 240, CELL_HEIGHT = 120;

    public Image img = null!;
    public Image imgMark = null!;
    public Image imgSelected = null!;
    public Image imgFillBg = null!;
    public Image imgFill = null!;
    public Image imgFloat = null!;
    public Image imgAlert = null!;
    /// <summary>The group of signs over the cell, scaled with the zoom so that it stays legible.</summary>
    public Widget signs = null!;

    public ResourceId productionRes = ResourceId.NONE;
    public bool isSelected;
    public bool isImageFloatActive;
    public BuildingId shownId { get; private set; } = BuildingId.NONE;

    static readonly Color4 OPAQUE = new(1, 1, 1, 1), TRANSLUCENT = new(1, 1, 1, 0.5f);

    public void SetImage(BuildingId id)
    {
        shownId = id;
        var sprite = Utils.LoadSprite(id == BuildingId.NONE ? "building_empty" : id.SpriteName());
        img.sprite = sprite;
        // the cell's diamond sits at the bottom of the picture; taller pictures rise above it
        float h = sprite != null && sprite.width > 0 ? CELL_WIDTH * sprite.height / sprite.width : CELL_HEIGHT;
        img.sizeDelta = new(CELL_WIDTH, h);
    }

    public void ShowImageFloat(ResourceId resourceType)
    {
        isImageFloatActive = true;
        if (productionRes == ResourceId.NONE)
        {
            if (resourceType == ResourceId.NONE) return;
            productionRes = resourceType;
        }
        imgFloat.SetActive(true);
        imgFloat.color = Colors.WHITE;
        imgFloat.Child<Image>("ImageIcon").sprite = Utils.LoadIcon(productionRes.LabelId());
        imgFloat.animator?.SetInteger("Flash", 1);
    }

    public void HideImageFloat()
    {
        if (!isImageFloatActive) return;
        isImageFloatActive = false;
        imgFloat.animator?.SetInteger("Flash", 0);
        imgFloat.SetActive(false);
    }

    public void SetAlert(AlertType type, ResourceId resourceType)
    {
        imgAlert.SetActive(true);
        imgAlert.sprite = Alerts.Icon(type);
        imgAlert.Child<Image>("ImageIcon").sprite = Alerts.IconResource(type, resourceType);
        imgAlert.animator?.SetInteger("Flash", 1);
    }

    public void ClearAlert()
    {
        imgAlert.animator?.SetInteger("Flash", 0);
        imgAlert.SetActive(false);
    }

    public void ShowImageMark() => imgMark.SetActive(true);
    public void HideImageMark() => imgMark.SetActive(false);

    public void ShowImageSelected()
    {
        if (isSelected) return;
        isSelected = true;
        imgSelected.SetActive(true);
    }

    public void HideImageSelected()
    {
        if (!isSelected) return;
        isSelected = false;
        imgSelected.SetActive(false);
    }

    public void SetFill(float value)
    {
        imgFill.SetFill(value);
        if (value == 0)
        {
            imgFill.SetActive(true);
            imgFillBg.SetActive(true);
            img.SetActive(true);
            img.color = TRANSLUCENT;
        }
        else if (value == 1)
        {
            imgFill.SetActive(false);
            imgFillBg.SetActive(false);
            img.color = OPAQUE;
        }
    }

    public void Demolish()
    {
        productionRes = ResourceId.NONE;
        ClearAlert();
        SetImage(BuildingId.NONE);
        HideImageFloat();
        SetFill(1);
    }
}

/// <summary>The invisible button over a cell, with the yes and no buttons that confirm a construction there.</summary>
public sealed class BuildingButtonScript
{
    public Button button = null!;
    public Button BtnYes = null!;
    public Button BtnNo = null!;

    public void Wire()
    {
        BtnYes.AddListener(YesClicked);
        BtnNo.AddListener(HideYesNoButtons);
    }

    public void YesClicked()
    {
        HideYesNoButtons();
        Player.instance.currentColony.ConstructBuilding(Buffer.currentBuildingCell, Buffer.currentBuildingId);
    }

    public void ShowYesNoButtons()
    {
        BtnYes.SetActive(true);
        BtnNo.SetActive(true);
    }

    public void HideYesNoButtons()
    {
        BtnYes.SetActive(false);
        BtnNo.SetActive(false);
    }
}
