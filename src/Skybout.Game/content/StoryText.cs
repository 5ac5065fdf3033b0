using System.Text;

namespace Skybout.Game.Content;

/// <summary>
/// The words of the campaign and the two story tournaments. A "{n}" names fighter n of the cast, so the story
/// follows the cast's own names.
/// </summary>
public static class StoryText
{
    public const string ChapterOne = "Chapter One: The Lantern Road";
    public const string ChapterTwo = "Chapter Two: The Crown Circuit";

    /// <summary>One pre-scene: its heading, its captions in order, and the two fighters it shows.</summary>
    public sealed record Page(string Heading, string[] Captions, int Left, int Right);

    /// <summary>The hero of the Lantern Road.</summary>
    public const int Hero = 1;

    static readonly Page[] Pages =
    [
        null!,
        // Chapter one: the hero climbs seventeen rings towards the Crown Arena.
        new("1. Little Fennick", [
            "Little Fennick is sinking. Its windstone has gone dim, and the isle drops a hand's width every night.",
            "{1}, the isle's courier, takes the Lantern Road up to the sky arenas to find out why."], Hero, 25),
        new("2. The First Ring", [
            "The first ring of the Lantern Road floats alone above the Cloudsea.",
            "Its keeper, {44}, lets nobody climb higher who cannot stand in a crosswind.",
            "\"Knock my drones out of the sky,\" says {44}, \"and the road is yours.\""], Hero, 44),
        new("3. Kite Market", [
            "Kite Market trades in anything that flies: sails, gulls, rumours.",
            "Rumour says the windstones of the low isles are being drained from above.",
            "{45} does not like questions. {45}'s sentries like them even less."], Hero, 45),
        new("4. The Hollow Mast", [
            "The Hollow Mast is a tower grown from a single cloud-oak, older than any isle.",
            "Its wardens have seen couriers before. Few of them came back down.",
            "{46} sets the trial: survive the mast's swarm until the bell rings."], Hero, 46),
        new("5. Rainward", [
            "On Rainward it has been raining for ninety years, and nobody minds.",
            "{47} keeps the rain-engines running and keeps strangers out of them.",
            "A dim windstone sits in the engine room. It is not Rainward's own.",
            "Someone has been moving stones between the isles."], Hero, 47),
        new("6. The Salt Bridge", [
            "A bridge of white salt crystal joins two isles that hate each other.",
            "{48} guards the middle and charges a toll in bruises.",
            "{1} pays it, one drone at a time."], Hero, 48),
        new("7. Gull Reach", [
            "Gull Reach is all cliff and wind, and the gulls here are made of brass.",
            "They answer to {49}, who built them to keep thieves off the stone-ledges.",
            "{49} takes {1} for a thief. There is only one way to argue with brass.",
            "When the last gull falls, {49} points upward: the thieves went that way."], Hero, 49),
        new("8. The Quiet Ring", [
            "No wind blows on the Quiet Ring. Every step echoes.",
            "{50} is waiting, and does not say a word."], Hero, 50),
        new("9. Ember Terraces", [
            "The Ember Terraces grow fire-moss that warms half the sky.",
            "Its gardener {51} has a letter for {1}, sealed with a crown of clouds.",
            "\"Turn back, courier.\" It is signed by the Storm Regent."], Hero, 51),
        new("10. The Broken Stair", [
            "The Lantern Road breaks here: the next isle has drifted a mile away.",
            "{52} rows a cloud-skiff across, for a price.",
            "The price is clearing the skiff-dock of the Regent's hunters.",
            "{1} has started to enjoy this."], Hero, 52),
        new("11. Mirror Shoal", [
            "On Mirror Shoal the clouds are so still that they reflect the sky.",
            "{53} has learned to fight from the reflections and never misses.",
            "\"Show me one move the clouds have not seen,\" says {53}."], Hero, 53),
        new("12. The Lantern Keepers", [
            "The lanterns of the road are lit from here, by a guild older than the Crown.",
            "Their eldest, {54}, knew Fennick when it floated high.",
            "\"The Regent takes the low isles' wind to feed the Crown stone,\" says {54}.",
            "\"Prove you can reach the Crown, and the guild will light your way.\""], Hero, 54),
        new("13. Thundershelf", [
            "Storms are built on Thundershelf, cloud by cloud, for the whole sky.",
            "The Regent's storm-smiths have turned the new storms loose on the road.",
            "{55} is the last smith still loyal to the Lantern Keepers.",
            "Together they break the storm-forge's guard."], Hero, 55),
        new("14. The High Orchard", [
            "Fennick's lost windstone hangs in a tree of the High Orchard, dim as a coal.",
            "It has been fed to the Orchard's sky-fruit, which the Regent's court eats.",
            "{56}, the Orchard's steward, will not give it up without a fight.",
            "{1} writes the level in the courier's book: fourteen rings climbed."], Hero, 56),
        new("15. Gatefall", [
            "Below the Crown Arena hang the ruins of Gatefall, a city that lost its wind.",
            "It is what Fennick will become.",
            "{57} and the last of Gatefall's people fight beside the road, not on it."], Hero, 57),
        new("16. The Regent's Shadow", [
            "The Regent does not come down to the road. The Regent sends a shadow.",
            "{58} is stitched together from stolen wind, and fights with every isle's weather at once.",
            "Beating it will not end anything. But it will be heard in the Crown.",
            "In Fennick, far below, the lanterns flicker back on, one by one."], Hero, 58),
        new("17. The Foot of the Crown", [
            "The last ring of the Lantern Road. Above it, the Crown Arena turns in the clouds.",
            "Every friend of the road has come: {25}, {35}, {23}, and more besides.",
            "{59}, the Regent's champion, bars the final stair.",
            "\"The Crown Circuit is sixteen bouts,\" says {59}. \"Nobody from the low isles has ever finished it.\"",
            "{1} carries Fennick's windstone in one hand. It has begun to glow.",
            "\"Then we will finish it together,\" says {1}. \"One bout at a time.\"",
            "The Lantern Keepers light the stair. The last trial of the road begins."], Hero, 59),
        // Chapter two: the Lantern Company fights the sixteen bouts of the Crown Circuit.
        new("Bout 1: The Gatewarden", [
            "The Crown Arena has one bridge, and the Gatewarden {39} has never let it be crossed.",
            "{35} of Gatefall asks for the first bout. Gatefall has a debt to collect.",
            "The Circuit begins. Sixteen bouts stand between the low isles and their wind."], 35, 39),
        new("Bout 2: The Bellringer", [
            "{32} rings the Crown's great bell before every bout, and fights to its rhythm.",
            "{25}, who taught {1} to fly a courier's kite, steps into the ring.",
            "\"Mind the seventh beat,\" says {25}. \"Something always happens on the seventh.\""], 25, 32),
        new("Bout 3: Twin Gales", [
            "{33} is called the Twin Gale: two winds in one body, one hot and one cold.",
            "{25} is tired from the Bellringer's bout, but the Circuit allows no rest.",
            "Keep moving. A gale that cannot find you cannot hurt you."], 25, 33),
        new("Bout 4: The Same Storm Again", [
            "The Twin Gale has risen again, fed by the Crown stone's stolen wind.",
            "This time {1} takes the ring. The courier has carried worse weather than this.",
            "Fennick's windstone glows in {1}'s belt. The crowd can see it now."], Hero, 33),
        new("Bout 5: The Cloud Sculptor", [
            "{31} shapes clouds into walls, bridges and fists.",
            "{25} has fought sculptors before: \"Break the shape before it sets.\"",
            "Half the arena is cloud now. Half of it is falling."], 25, 31),
        new("Bout 6: The Sculptor's Second Work", [
            "{31} has built a second arena on top of the first, and it is taller.",
            "{35} climbs it. Gatefall's people were builders once too.",
            "The bout is fought on a floor that was not there a minute ago."], 35, 31),
        new("Bout 7: The Lamplighter", [
            "{36} was a Lantern Keeper who went over to the Regent for a brighter flame.",
            "{23}, the guild's youngest lamplighter, wants the old flame back.",
            "\"You taught me,\" says {23}. \"So you know I never give up on a wick.\""], 23, 36),
        new("Bout 8: The Drowned Wind", [
            "{30} fights with the wind taken from Gatefall, heavy and cold as deep water.",
            "{1} knows the feel of it: Fennick's wind felt like that, the night it went dim.",
            "Every blow {1} lands gives a breath of it back to the ruins below."], Hero, 30),
        new("Bout 9: Lamplight Again", [
            "{36} has relit the stolen flame, brighter than before.",
            "{29} of Rainward brings the rain. Flames do not like the rain.",
            "The arena steams. Somewhere in the mist, the bell rings nine."], 29, 36),
        new("Bout 10: The Hush", [
            "{37} is the Regent's silence: no footsteps, no breath, no warning.",
            "{26}, the Quiet Ring's keeper, has come to teach the Hush something.",
            "Two silent fighters. The crowd holds its breath so as not to spoil it."], 26, 37),
        new("Bout 11: After the Hush", [
            "{37} stands again, louder now: the silence has cracked.",
            "{25} comes back to the ring with a bandaged arm and a grin.",
            "Ten bouts won. The Regent has stopped watching from the balcony and come down."], 25, 37),
        new("Bout 12: The Storm Regent", [
            "{38}, the Storm Regent, holds the Crown stone, and the Crown stone holds every isle's wind.",
            "{25} opens the Regent's five bouts. Nobody has ever been knocked down by the Regent and stood up.",
            "\"The low isles were always going to fall,\" says {38}. \"I only made it quick.\""], 25, 38),
        new("Bout 13: The Regent Rises", [
            "{38} fell, and rose with the wind of a hundred isles behind.",
            "{40} of Kite Market takes the ring: the market has sold its last rumour about the Regent.",
            "Every bout won makes the Crown stone flicker. The Regent knows it."], 40, 38),
        new("Bout 14: Against the Whole Sky", [
            "The Regent calls down the storms of Thundershelf.",
            "{41}, the storm-smith who built them, knows where each one is weak.",
            "The smith's hammer against the smith's own thunder."], 41, 38),
        new("Bout 15: The Lantern Stair", [
            "The Lantern Keepers light every lamp in the sky at once, and the Regent's storms lose their way.",
            "{24} of the High Orchard fights in the light, for the Orchard that was forced to eat the isles' wind.",
            "One bout is left. The Crown stone is cracking."], 24, 38),
        new("Bout 16: Fennick's Wind", [
            "The last bout of the Crown Circuit.",
            "{42} is from Little Fennick: the courier's little sibling, who followed the Lantern Road alone.",
            "{1} hands over Fennick's windstone. It is burning bright.",
            "\"Give it back its wind,\" says {1}. The bell rings sixteen."], 42, 38),
        new("Epilogue: The Wind Comes Home", [
            "The Crown stone broke into a thousand windstones, and each one flew home.",
            "Gatefall rose first, slowly, into the light. Rainward's rain turned warm.",
            "Little Fennick climbed back to its old height in a single night, and its lanterns never went out again.",
            "{38} was given a small isle with a steady wind, and told to look after it.",
            "The Crown Arena still turns in the clouds. Anyone may fight there now. Nobody owns the wind."], 42, Hero),
    ];

    public static Page PreScene(int level) => Pages[Math.Clamp(level, 1, Pages.Length - 1)];

    public const string FinalHeading = "The Crown Circuit is won";

    public const string FinalText =
        "Sixteen bouts, sixteen fighters of the low isles, and not one of them gave up. " +
        "The Storm Regent kneels in the Crown Arena, and the Crown stone glows with every isle's stolen wind.";

    /// <summary>A tournament video: its title card and its captions, told in order over the clip.</summary>
    public sealed record Clip(string Title, string[] Captions, int Left, int Right);

    public static readonly Clip[] TournamentOne =
    [
        new("The Glass Cup", [
            "Every spring, the Glass Cup is fought on the isle of Vey.",
            "Its guardian is made of living glass.|It wears the face of the last champion.",
            "This year, the last champion was {18}.",
            "To keep the Cup, {18} must beat the glass|that wears {18}'s own face.",
            "Four challengers are waiting their turn.",
            "The first bout: {18} against {18}."], 18, 18),
        new("The Glass Remembers", [
            "The guardian shattered, and pulled itself together again.",
            "It still wears {18}'s face, and it remembers every blow.",
            "The second challenger steps forward: {19}."], 19, 18),
        new("Cracks", [
            "The glass is cracked now. It fights harder for it.",
            "{20} has watched both bouts, and has a plan."], 20, 18),
        new("The Last Challenger", [
            "Three bouts, three wins. The guardian no longer pulls itself together cleanly.",
            "Shards of it hang in the air of the ring like frozen rain.",
            "{21} has come from the far side of the sky to fight it.",
            "\"Whose face will it wear when it breaks for good?\""], 21, 18),
        new("The Cup Flies Home", [
            "The guardian broke for the last time,|and it did not pull itself together.",
            "Where it stood, the Glass Cup hangs in the air by itself.",
            "Nobody on Vey had ever seen it without its guardian.",
            "{18}, {19}, {20} and {21} walk out to it together.",
            "Inside the Cup, the glass holds a picture:|every champion who ever fought for it.",
            "The guardian was never a monster.|It was all of them, keeping the Cup safe.",
            "Now it is four fighters too many to fit in one shape.",
            "The Cup rises, slowly, above the isle.",
            "It flies out over the Cloudsea, looking for a new guardian.",
            "{18} laughs: \"Then next spring, we follow it.\"",
            "The four of them will be the Cup's new face.",
            "The Glass Cup: the end."], 18, 21),
    ];

    public static readonly Clip[] TournamentTwo =
    [
        new("The Thundercoast Rally", [
            "Once a year, the storms of the Thundercoast go still for twelve days.",
            "On those days the Rally is fought: twelve bouts, one a day.",
            "{0} arrives first, on a kite made of old sails.",
            "The Rally's first gatekeeper is {2}, who has not lost in six years."], 0, 2),
        new("Day Two: A Second Kite", [
            "{2} lost for the first time in six years, and wants a rematch at once.",
            "{1} lands beside {0}: \"Rest. My turn.\"",
            "The Rally's rules are clear: anybody who arrives may fight."], 1, 2),
        new("Day Three: The Lighthouse", [
            "A lighthouse marks the Rally's second ring.",
            "Its keeper {3} fights with the light behind, so nobody sees the first blow.",
            "{0} closes both eyes, and listens."], 0, 3),
        new("Day Four: A New Friend", [
            "{3} lost, laughed, and asked to join.",
            "Now {3} fights the storm-rider {4} for the third ring."], 3, 4),
        new("Day Five: The Storm-Rider", [
            "{4} rides the storms that are not supposed to move during the Rally.",
            "Somebody is waking the Thundercoast early.",
            "{12} has come down from the high coast to find out who.",
            "\"If the storms wake, the Rally ends,\" says {12}.",
            "\"And so does everyone standing in it.\""], 12, 4),
        new("Day Six: The Weathervane", [
            "{8} calls the storms. The Rally's own judge is the one waking them.",
            "{7} is the first to challenge the judge."], 7, 8),
        new("Day Seven", [
            "{12} does not wait for the judge to call another storm."], 12, 8),
        new("Day Eight: The Judge Stands", [
            "{8} rises again, with lightning in both hands.",
            "{5} brings a rod of copper, and a very bad idea."], 5, 8),
        new("Day Nine: The Calm", [
            "The judge's storms are breaking apart, one by one.",
            "{6}, the quietest fighter of the Rally, asks to face the judge alone.",
            "\"The storms were never yours,\" {6} tells {8}.",
            "\"You only borrowed them. Give them back.\"",
            "The sky over the Thundercoast goes very still."], 6, 8),
        new("Day Ten: The Deep Cloud", [
            "With the judge beaten, the storms sink into the deep cloud.",
            "Something in the deep cloud sends up its own champion: {10}.",
            "{9} dives to meet it."], 9, 10),
        new("Day Eleven: The Storm's Heart", [
            "Under the deep cloud beats the heart of the Thundercoast: {11}.",
            "It has woken early because it is lonely. It wants a good fight.",
            "{12} gives it one."], 12, 11),
        new("Day Twelve: The Last Bout", [
            "The heart of the storm asks for one more bout before it sleeps.",
            "{13} has waited eleven days for this.",
            "Win, and the Thundercoast sleeps another year. The Rally's last bout begins."], 13, 11),
    ];

    /// <summary>Put the cast's names in for the "{n}" marks.</summary>
    public static string Names(string text)
    {
        if (!text.Contains('{', StringComparison.Ordinal)) return text;
        var sb = new StringBuilder(text.Length + 32);
        for (int i = 0; i < text.Length; i++)
        {
            int close = text[i] == '{' ? text.IndexOf('}', i) : -1;
            if (close > i + 1 && int.TryParse(text.AsSpan(i + 1, close - i - 1), out int n))
            {
                sb.Append(Cast.Get(n).Name);
                i = close;
            }
            else sb.Append(text[i]);
        }
        return sb.ToString();
    }
}
