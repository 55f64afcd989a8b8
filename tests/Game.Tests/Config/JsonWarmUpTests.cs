/*
 * Checks that JsonWarmUp.Resolve returns the start types together with types reached through their
 * members, that it passes over a type that cannot be mapped, and that the start types cover the
 * player service's models.
 */
using Newtonsoft.Json;

public sealed class JsonWarmUpTests
{
    [Fact]
    public void The_start_types_resolve_with_the_records_their_members_hold()
    {
        var resolved = JsonWarmUp.Resolve(JsonWarmUp.StartTypes);
        // The first argument is the expected subset, the second the set that must contain it.
        Assert.Superset(new HashSet<Type>(JsonWarmUp.StartTypes), new HashSet<Type>(resolved));
        // Reached only through members: the configuration's inner records and the saved events' entries.
        Assert.Contains(typeof(SkinConfig), resolved);
        Assert.Contains(typeof(LevelConfig), resolved);
        Assert.Contains(typeof(EnemySpawnConfig), resolved);
        Assert.Contains(typeof(StatEntry), resolved);
    }

    [Fact]
    public void Every_model_the_player_service_loads_is_a_start_type()
    {
        // GetFields returns public fields, so a new public model field on the service fails this
        // test until its type joins StartTypes.
        var models = typeof(PlayerModelService).GetFields().Select(f => f.FieldType).Where(t => t.IsSubclassOf(typeof(BaseModel)));
        Assert.Superset(new HashSet<Type>(models), new HashSet<Type>(JsonWarmUp.StartTypes));
    }

    [Fact]
    public void A_type_that_cannot_be_mapped_is_passed_over_and_still_fails_where_it_is_read()
    {
        var resolved = JsonWarmUp.Resolve([typeof(Clashing), typeof(LevelsModel)]);
        Assert.DoesNotContain(typeof(Clashing), resolved);
        Assert.Contains(typeof(LevelsModel), resolved);
        Assert.Throws<JsonSerializationException>(() => JsonConvert.DeserializeObject<Clashing>("{}"));
    }

    /// <summary>
    /// Both properties claim the JSON name "a", which the serializer refuses while it maps the
    /// type, so even "{}" throws.
    /// </summary>
    private sealed class Clashing
    {
        [JsonProperty("a")] public int A { get; set; }
        [JsonProperty("a")] public int B { get; set; }
    }
}
