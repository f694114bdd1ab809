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

    // Most cells never show a sign or a mark, so those widgets are made the first time a cell needs them:
    // a frame then walks one picture per cell instead of fourteen widgets.
    /// <summary>Makes the group of signs over the cell (floating icon, alert badge).</summary>
    public Func<Widget> makeSigns = null!;
    /// <summary>Makes the group of the mark and the highlight on the cell's ground.</summary>
    public Func<Widget> makeOverlay = null!;
    /// <summary>Makes the construction bar with its time left, drawn over every picture of the map.</summary>
    public Func<Widget> makeProgress = null!;
    Widget? _signs, _overlay, _progress;
    Image? _imgMark, _imgSelected, _imgHover, _imgFillBg, _imgFill, _imgFloat, _imgAlert;
    Text? _txtTime;

    public Image imgMark { get { Overlay(); return _imgMark!; } }
    public Image imgSelected { get { Overlay(); return _imgSelected!; } }
    /// <summary>The light on the cell while the pointer rests on its building.</summary>
    public Image imgHover { get { Overlay(); return _imgHover!; } }
    public Image imgFillBg { get { Progress(); return _imgFillBg!; } }
    public Image imgFill { get { Progress(); return _imgFill!; } }
    /// <summary>The construction's time left, beside its bar.</summary>
    public Text txtTime { get { Progress(); return _txtTime!; } }
    public Image imgFloat { get { Signs(); return _imgFloat!; } }
    public Image imgAlert { get { Signs(); return _imgAlert!; } }
    /// <summary>The group of signs, scaled with the zoom; null until first needed.</summary>
    public Widget? signs => _signs;
    /// <summary>The construction bar's group, scaled with the zoom so that it stays legible; null until first needed.</summary>
    public Widget? progress => _progress;

    public ResourceId productionRes = ResourceId.NONE;
    public bool isSelected;
    public bool isHovered;
    public bool isImageFloatActive;
    public BuildingId shownId { get; private set; } = BuildingId.NONE;
    /// <summary>The scale the signs take when they are made.</summary>
    public float signScale = 1;
    /// <summary>The scale the construction bar takes when it is made.</summary>
    public float progressScale = 1;

    static readonly Color4 OPAQUE = new(1, 1, 1, 1), TRANSLUCENT = new(1, 1, 1, 0.5f);
    /// <summary>The light a building the pointer rests on gets over its picture; its cell's ground is lit as well.</summary>
    public const float HOVER_GLOW = 0.6f;

    void Signs()
    {
        if (_signs != null) return;
        _signs = makeSigns();
        _signs.scale = signScale;
        _imgFloat = _signs.Child<Image>("ImageFloat");
        _imgAlert = _signs.Child<Image>("ImageAlert");
        ShowGroups();
    }

    void Progress()
    {
        if (_progress != null) return;
        _progress = makeProgress();
        _progress.scale = progressScale;
        _imgFillBg = _progress.Child<Image>("ImageFillBg");
        _imgFill = _progress.Child<Image>("ImageFill");
        _txtTime = _progress.Child<Text>("TextTime");
        ShowGroups();
    }

    void Overlay()
    {
        if (_overlay != null) return;
        _overlay = makeOverlay();
        _imgMark = _overlay.Child<Image>("ImageMark");
        _imgSelected = _overlay.Child<Image>("ImageSelected");
        _imgHover = _overlay.Child<Image>("ImageHover");
        ShowGroups();
    }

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
        var f = imgFloat;
        f.SetActive(true);
        f.color = Colors.WHITE;
        f.Child<Image>("ImageIcon").sprite = Utils.LoadIcon(productionRes.LabelId());
        f.animator?.SetInteger("Flash", 1);
        ShowGroups();
    }

    public void HideImageFloat()
    {
        if (!isImageFloatActive) return;
        isImageFloatActive = false;
        if (_imgFloat == null) return;
        _imgFloat.animator?.SetInteger("Flash", 0);
        _imgFloat.SetActive(false);
        ShowGroups();
    }

    public void SetAlert(AlertType type, ResourceId resourceType)
    {
        var a = imgAlert;
        a.SetActive(true);
        a.sprite = Alerts.Icon(type);
        a.Child<Image>("ImageIcon").sprite = Alerts.IconResource(type, resourceType);
        a.animator?.SetInteger("Flash", 1);
        ShowGroups();
    }

    public void ClearAlert()
    {
        if (_imgAlert == null) return;
        _imgAlert.animator?.SetInteger("Flash", 0);
        _imgAlert.SetActive(false);
        ShowGroups();
    }

    public void ShowImageMark()
    {
        imgMark.SetActive(true);
        ShowGroups();
    }

    public void HideImageMark()
    {
        if (_imgMark == null || !_imgMark.active) return;
        _imgMark.SetActive(false);
        ShowGroups();
    }

    public void ShowImageSelected()
    {
        if (isSelected) return;
        isSelected = true;
        imgSelected.SetActive(true);
        ShowGroups();
    }

    public void HideImageSelected()
    {
        if (!isSelected) return;
        isSelected = false;
        imgSelected.SetActive(false);
        ShowGroups();
    }

    public void ShowImageHover()
    {
        if (isHovered) return;
        isHovered = true;
        img.glow = HOVER_GLOW;
        imgHover.SetActive(true);
        ShowGroups();
    }

    public void HideImageHover()
    {
        if (!isHovered) return;
        isHovered = false;
        img.glow = 0;
        imgHover.SetActive(false);
        ShowGroups();
    }

    public void SetFill(float value)
    {
        // a bar that was never shown has nothing to hide
        if (_imgFill == null && value != 0)
        {
            if (value == 1) img.color = OPAQUE;
            return;
        }
        var fill = imgFill;
        fill.SetFill(value);
        if (value == 0)
        {
            fill.SetActive(true);
            imgFillBg.SetActive(true);
            img.SetActive(true);
            img.color = TRANSLUCENT;
        }
        else if (value == 1)
        {
            fill.SetActive(false);
            imgFillBg.SetActive(false);
            img.color = OPAQUE;
        }
        ShowGroups();
    }

    /// <summary>The time left of the construction, as the bar shows it.</summary>
    public void SetTimeLeft(string text) => txtTime.text = text;

    public void Demolish()
    {
        productionRes = ResourceId.NONE;
        ClearAlert();
        SetImage(BuildingId.NONE);
        HideImageFloat();
        SetFill(1);
    }

    /// <summary>A group shows only while one of its pictures does; hidden groups cost the frame nothing.</summary>
    void ShowGroups()
    {
        if (_signs != null) _signs.active = _imgFloat!.active || _imgAlert!.active;
        if (_progress != null) _progress.active = _imgFill!.active;
        if (_overlay != null) _overlay.active = _imgMark!.active || _imgSelected!.active || _imgHover!.active;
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

    // the cell button itself is reached through the map's tap area; it shows only to carry its confirm buttons
    public void ShowYesNoButtons()
    {
        button.SetActive(true);
        BtnYes.SetActive(true);
        BtnNo.SetActive(true);
    }

    public void HideYesNoButtons()
    {
        BtnYes.SetActive(false);
        BtnNo.SetActive(false);
        button.SetActive(false);
    }
}
