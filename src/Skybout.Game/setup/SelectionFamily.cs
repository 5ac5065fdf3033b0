namespace Skybout.Game.Setup;

/// <summary>One selection manager's pair of scenes, roster and arena.</summary>
/// <param name="Survival">Also serves the survival run: a fighter pick goes straight into the arena.</param>
/// <param name="ClearsMenu3">Its loading sequence first ends any story-campaign fights ("menu3" 0).</param>
public sealed record SelectionRoster(
    Type Class, string PlayerScene, string OpponentScene, int Roster, string Arena,
    bool Survival = false, bool ClearsMenu3 = false)
{
    public Func<SelectionManager> Create { get; init; } = () => throw new InvalidOperationException("no factory");
}

/// <summary>
/// The family of selection managers as one table. Each class's <c>player0</c> .. <c>playerN</c> handlers come from
/// the roster it derives from (<see cref="Roster12"/> .. <see cref="Roster71"/>): its <c>Roster</c> here must match.
/// </summary>
public static class SelectionFamily
{
    public static readonly IReadOnlyList<SelectionRoster> Rows =
    [
        Row<GameManager_battle>("Menu_battle", "Menu_battle_enemy", roster: 39, "battle_arena"),
        Row<GameManager_battle2>("Menu_battle2", "Menu_battle_enemy2", roster: 60, "battle_arena2"),
        Row<GameManager_battle3>("Menu_battle", "Menu_battle_enemy", roster: 39, "battle_arena2"),
        Row<GameManager_battle5>("Menu_battle5", "Menu_battle_enemy5", roster: 17, "battle_arena5", clearsMenu3: true),
        Row<GameManager_battle6>("Menu_battle6", "Menu_battle_enemy6", roster: 71, "battle_arena6"),
        Row<GameManager_battle7>("Menu_battle7", "Menu_battle_enemy7", roster: 12, "battle_arena7"),
        Row<GameManager_battle8>("Menu_battle8", "Menu_battle_enemy8", roster: 18, "battle_arena8", survival: true),
        Row<GameManager_battle8_top2>("Menu_battle8_2", "Menu_battle8_2_enemy", roster: 20, "battle_arena8_2", survival: true),
    ];

    static readonly Dictionary<Type, SelectionRoster> ByClass = Rows.ToDictionary(r => r.Class);

    public static SelectionRoster Of(Type managerClass) => ByClass[managerClass];

    static SelectionRoster Row<T>(string playerScene, string opponentScene, int roster, string arena,
        bool survival = false, bool clearsMenu3 = false) where T : SelectionManager, new() =>
        new(typeof(T), playerScene, opponentScene, roster, arena, survival, clearsMenu3) { Create = () => new T() };
}
