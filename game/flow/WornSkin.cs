using Engine;

/// <summary>
/// The skin worn dresses the battle's player and the shop's menu button. The level scene dresses its
/// player when it is built; a skin bought or worn in the shop while that scene is loaded dresses the
/// waiting player at once.
/// </summary>
public sealed class WornSkin
{
    private readonly World _world;
    private readonly PlayerModelService _models;
    private SkinsModel? _followed;
    private Button? _shopButton;

    public WornSkin(World world, PlayerModelService models, MenuWindows menu)
    {
        _world = world;
        _models = models;
        menu.Shown += Follow;
    }

    public void SetShopButton(Button shopButton) => _shopButton = shopButton;

    public void Dispose()
    {
        if (_followed != null) _followed.SkinChangedEvent -= Dress;
        _followed = null;
    }

    private void Follow()
    {
        var skins = _models.SkinsModel;
        if (_followed == skins) return;
        Dispose();
        _followed = skins;
        skins.SkinChangedEvent += Dress;
        Dress(skins.ActiveSkinId ?? SkinsModel.DefaultSkinId);
    }

    private void Dress(string skinId)
    {
        if (_world.FindFirst<PlayerController>()?.GetComponent<FigureView>() is { } figure) figure.Skin = skinId;
        var icon = _shopButton?.Transform.Children.FirstOrDefault(c => c.Owner.Name == "Icon")?.Owner.GetComponent<Image>();
        if (icon != null && _world.Resources.LoadSprite(BuiltInSprites.SkinIconName(skinId)) is { } sprite) icon.Sprite = sprite;
    }
}
