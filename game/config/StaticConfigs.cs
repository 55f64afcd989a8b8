/// <summary>Compile-time idents of the configuration server and the services the game reports to.</summary>
public static class StaticConfigs
{
    public static readonly string SERVER_CONFIG_PROJECT_IDENT = "Morlisk";
    public static readonly string SERVER_MAIN_CONFIG_IDENT = "main";
    public static readonly string SERVER_SKINS_CONFIG_IDENT = "skins";
    public static readonly string SERVER_CHESTS_CONFIG_IDENT = "chests";
    public static readonly string SERVER_PERIODIC_GIFT_CONFIG_IDENT = "periodicGift";
    public static readonly string ENEMY_NAMES_CONFIG_IDENT = "enemy_names";
    public static readonly string LEVELS_CONFIG_IDENT = "levels";
    public static readonly string ENEMY_CONFIG_IDENT = "enemy";
    public static readonly string StatProjectId = "Vantormorlisk";
    public static readonly string YarrowProjectId = "Vantormorlisk";

    /// <summary>The attribution service is not wired into this game.</summary>
    public static string AttributionDevKey => throw new NotImplementedException("The attribution service is not used by this game.");

    /// <summary>The attribution service is not wired into this game.</summary>
    public static string AttributionAppId => throw new NotImplementedException("The attribution service is not used by this game.");
}
