/*
 * Holds the story's text as fixed tables and turns its fighter marks into names. Campaign pages
 * are reached through PreScene, which takes a level number counted from 1, while the two
 * tournament tables are public arrays indexed from 0. What the tables hand out still contains raw
 * marks such as "{25}", so a heading, title or caption has to go through Names before a player
 * reads it. Left and Right use the same cast numbers as the marks, so renumbering the cast means
 * changing both. Nothing here changes after start-up, and callers share the same page, clip and
 * caption objects.
 */
using System.Text;

namespace Skybout.Game.Content;

/// <summary>
/// The words of the campaign and the two story tournaments. A "{n}" names fighter n of the cast, so the story
/// follows the cast's own names.
/// </summary>
public static class StoryText
{
    /// <summary>
    /// Covers levels 1 to 17 of the page table. Nothing in the code ties this title to that range,
    /// so moving the chapter boundary means checking whoever chooses between the two titles.
    /// </summary>
    public const string ChapterOne = "Chapter One: The Lantern Road";
    /// <summary>
    /// Covers levels 18 to 33, the sixteen bouts, and fits the epilogue at level 34 as well.
    /// </summary>
    public const string ChapterTwo = "Chapter Two: The Crown Circuit";

    /// <summary>One pre-scene: its heading, its captions in order, and the two fighters it shows.</summary>
    public sealed record Page(string Heading, string[] Captions, int Left, int Right);

    /// <summary>The hero of the Lantern Road, who gathers the band of chapter two.</summary>
    public const int Hero = 25;

    /// <summary>
    /// The position in this array is the level number, so order matters and the null at index 0
    /// only keeps level 1 at index 1. Indexes 1 to 17 are the road, bout n sits at 17 + n (bout 1
    /// at 18, bout 16 at 33), and the epilogue is last at 34. Inserting a page moves each later one
    /// up a level, and the numbers inside the headings are plain text that must be changed by hand.
    /// On the road pages Left is the hero; in the bouts Left is the band's fighter and Right the
    /// one they face.
    /// </summary>
    static readonly Page[] Pages =
    [
        null!,
        // Chapter one: the hero climbs the seventeen rings of the Lantern Road towards the Crown Arena.
        new("1. The Sinking Garden", [
            "The high winds are gone, drained into {38}'s crown. The isles are sinking.",
            "{25}'s garden has sunk below the clouds. \"Climb,\" says {24}."], Hero, 24),
        new("2. The First Bridge", [
            "The Lantern Road begins at a bridge of old stone, floating alone above the Cloudsea.",
            "{56} built it, and lets nobody cross who cannot stand in a crosswind.",
            "\"Knock my drones out of the sky,\" says {56}, \"and the road is yours.\""], Hero, 56),
        new("3. Kite Market", [
            "Kite Market trades in anything that flies: sails, gulls, rumours.",
            "Rumour says the low isles' winds are being sold, a jar at a time, to the tyrant's court.",
            "{45} does not like questions. {45}'s sentries like them even less."], Hero, 45),
        new("4. The Hollow Mast", [
            "The Hollow Mast is a tower grown from a single cloud-oak, older than any isle.",
            "{61} has climbed it every day for thirty years and knows every swarm that nests in it.",
            "The trial: survive the mast's swarm until the bell rings."], Hero, 61),
        new("5. Rainward", [
            "On Rainward it has rained for ninety years, and nobody minds.",
            "{57} dances the rain into its channels and keeps strangers out of the rain-engines.",
            "An empty wind jar sits in the engine room, stamped with the tyrant's crown.",
            "Someone has been taking the isles' wind away."], Hero, 57),
        new("6. The Salt Bridge", [
            "A bridge of white salt crystal joins two isles that do not speak to each other.",
            "{67} stands in the middle, broad as a barn door, and charges a toll in bruises.",
            "{25} pays it, one drone at a time."], Hero, 67),
        new("7. Gull Reach", [
            "Gull Reach is all cliff and wind, and its falcons are made of brass.",
            "They answer to {34}, who built them to keep thieves off the wind-ledges.",
            "{34} takes {25} for a thief. There is only one way to argue with brass.",
            "When the last falcon falls, {34} points upward: the thieves went that way."], Hero, 34),
        new("8. The Quiet Ring", [
            "No wind blows on the Quiet Ring, only mist. Every step echoes.",
            "{68} is somewhere in the mist, and does not say a word."], Hero, 68),
        new("9. Ember Terraces", [
            "The Ember Terraces grow fire-moss that bakes the bread of half the sky.",
            "{54} has a letter for {25}, sealed with a crown of clouds.",
            "\"Turn back, gardener.\" It is signed {38}."], Hero, 54),
        new("10. The Broken Stair", [
            "The Lantern Road breaks here: the next isle has drifted a mile away.",
            "{50} fishes the cloud sea from a skiff, and rows across for a price.",
            "The price is clearing the skiff-dock of the tyrant's hunters.",
            "{25} has started to enjoy this."], Hero, 50),
        new("11. Glass Shoal", [
            "On Glass Shoal the clouds are so still that they shine like glass.",
            "{64} blows shot from molten sand, and has never missed a target that stood still.",
            "\"Then don't stand still,\" says {25}."], Hero, 64),
        new("12. The Lantern Keepers", [
            "The lanterns of the road are lit from here, by a guild older than the crown.",
            "{65} fought in the old wind wars, and remembers when the low isles floated high.",
            "\"{38} takes their wind to feed his crown,\" says {65}.",
            "\"Show me you can reach the Crown Arena, and the guild will light your way.\""], Hero, 65),
        new("13. Thundershelf", [
            "Storms are built on Thundershelf, cloud by cloud, for the whole sky.",
            "The tyrant's storm-makers have turned the new storms loose on the road.",
            "{49} drums the thunder into shape, and is the last drummer still loyal to the Keepers.",
            "Together they break the storm-forge's guard."], Hero, 49),
        new("14. The High Orchard", [
            "The wind of {25}'s own isle hangs in a jar in the High Orchard, dim as a coal.",
            "It has been fed to the Orchard's sky-fruit, which the tyrant's court eats.",
            "{59} carries the Orchard's seeds and will not give the jar up without a fight.",
            "Fourteen rings climbed. The Keepers write it in the book of the road."], Hero, 59),
        new("15. Gatefall", [
            "Below the Crown Arena hang the ruins of Gatefall, a city that lost its wind.",
            "It is what every low isle will become.",
            "{35}, once the champion of Gatefall, has come out of retirement for one last cause."], Hero, 35),
        new("16. The Tyrant's Weather", [
            "{38} does not come down to the road. He sends the weather.",
            "{53} sleeps in the open sky, and the stolen storms have caught the wanderer up.",
            "Beating the storm will not end anything. But it will be heard in the Crown Arena.",
            "Far below, on the low isles, the lanterns flicker back on, one by one."], Hero, 53),
        new("17. The Foot of the Crown", [
            "The last ring of the Lantern Road. Above it, the Crown Arena turns in the clouds.",
            "Every friend of the road has come, {35} and {24} first, the youngest, {42}, last.",
            "{39}, sergeant of the tyrant's watch, bars the final stair.",
            "\"The Crown Circuit is sixteen bouts,\" shouts {39}. \"Nobody from the low isles has ever finished it.\"",
            "{25} carries the jar of her isle's wind in one hand. It has begun to glow.",
            "\"Then we finish it together,\" says {25}. \"One bout at a time.\"",
            "The Lantern Keepers light the stair. The last trial of the road begins."], Hero, 39),
        // Chapter two: the band fights the sixteen bouts of the Crown Circuit.
        new("Bout 1: First in the Way", [
            "The Crown Arena has one bridge, and {39} stands on it, loud as ever.",
            "{35} asks for the first bout. Gatefall has a debt to collect.",
            "The Circuit begins. Sixteen bouts stand between the low isles and their wind."], 35, 39),
        new("Bout 2: The Tax Collector", [
            "{32} collects the tyrant's wind-tax, and takes his due in broken ribs.",
            "{25} steps into the ring. \"I've come to pay,\" she says, \"all of it, at once.\"",
            "The crowd of the Crown Arena has never seen a gardener fight."], 25, 32),
        new("Bout 3: The Slag Foreman", [
            "{33} runs the ore isles, all soot and shoulders.",
            "{25} is tired from the last bout, but the Circuit allows no rest.",
            "Keep moving. A foreman who cannot catch you cannot hurt you."], 25, 33),
        new("Bout 4: The Lighthouse Keeper", [
            "{33} stands again, fed by the stolen winds of the crown.",
            "{1} has rowed up from the cloud sea to help: a lighthouse keeper with fists like anchor chains.",
            "\"Sit down, gardener,\" says {1}. \"This one is mine.\""], 1, 33),
        new("Bout 5: The Furnace Vows", [
            "{31} swore her vows to the tyrant's furnace and fights with its fire.",
            "{25} has a gardener's answer to fire: keep digging, keep moving.",
            "Half the arena is smoke now."], 25, 31),
        new("Bout 6: Fire Again", [
            "{31} has stoked the furnace higher, and the ring glows red.",
            "{35} of Gatefall has fought in worse heat, long ago, for a crown that meant something.",
            "The old champion takes the ring one more time."], 35, 31),
        new("Bout 7: The Cinder", [
            "{36} comes from the furnace isles, scorched and grinning.",
            "{23} of the high marches was the first to see the tyrant's fleet. Now she wants to see it fall.",
            "\"I scouted you,\" says {23}. \"You always grin before you swing.\""], 23, 36),
        new("Bout 8: The Herald", [
            "{30} is the tyrant's herald, and his weathervane staff always points to trouble.",
            "Today it points at {1}.",
            "Every blow the lighthouse keeper lands gives a breath of wind back to the ruins below."], 1, 30),
        new("Bout 9: The Cinder Rekindled", [
            "{36} is back, hotter than before.",
            "{29} has built new boots for the bout: they cool the floor wherever she steps.",
            "The arena steams. Somewhere in the mist, the bell rings nine."], 29, 36),
        new("Bout 10: By Moonlight", [
            "{37}, the tyrant's right hand, fights only by moonlight and never misses.",
            "{26} races kites faster than any light can follow.",
            "The lamps of the arena go out. The crowd holds its breath."], 26, 37),
        new("Bout 11: Dawn", [
            "{37} stands again, but the moon is setting.",
            "{25} comes back to the ring with a bandaged arm and a grin.",
            "Ten bouts won. {38} has stopped watching from the balcony and come down."], 25, 37),
        new("Bout 12: The Tyrant", [
            "{38} wears the crown of stolen winds, and the crown holds every isle's breath.",
            "{25} opens the tyrant's five bouts. Nobody knocked down by him has ever stood up.",
            "\"The low isles were always going to fall,\" says {38}. \"I only made it quick.\""], 25, 38),
        new("Bout 13: The Healer", [
            "{38} fell, and rose with the wind of a hundred isles behind him.",
            "{40} learned to hit back when the clinics burned. She has not stopped since.",
            "Every bout won makes the crown flicker. The tyrant knows it."], 40, 38),
        new("Bout 14: The Lamplighter", [
            "The tyrant puts out every light in the arena.",
            "{41}'s shot burns brightest in the dark.",
            "A lamplighter against the whole night sky."], 41, 38),
        new("Bout 15: The Guard Who Walked Out", [
            "{24} guarded the palace until the day the crown went dark, and then walked out.",
            "Now he walks back in, to face the man he once guarded.",
            "One bout is left. The crown is cracking."], 24, 38),
        new("Bout 16: The Final Blow", [
            "The last bout of the Crown Circuit.",
            "{42} is the youngest of the band, and has watched every bout from the rail.",
            "{25} hands over the jar of her isle's wind. It is burning bright.",
            "\"Give it back to them,\" says {25}. The bell rings sixteen."], 42, 38),
        new("Epilogue: The Wind Comes Home", [
            "The crown of stolen winds broke into a thousand breezes, and each one flew home.",
            "Gatefall rose first, slowly, into the light. Rainward's rain turned warm.",
            "{25}'s garden climbed back above the clouds in a single night, and its lanterns never went out again.",
            "{38} was given a small isle with a steady wind, and told to look after it.",
            "The Crown Arena still turns in the clouds. Anyone may fight there now. Nobody owns the wind."], 42, Hero),
    ];

    /// <summary>
    /// Clamping keeps a level outside the table from throwing and also keeps the null at index 0
    /// from being returned: level 0 or -3 gives page 1, and level 40 gives page 34, the epilogue.
    /// The upper bound follows the array's length, so a page added at the end becomes reachable
    /// without a change here. The page comes back with its marks unreplaced, and it is the shared
    /// instance, so a caller should not write into its Captions array.
    /// </summary>
    public static Page PreScene(int level) => Pages[Math.Clamp(level, 1, Pages.Length - 1)];

    /// <summary>
    /// Has no fighter mark, so it can be shown directly; passing it through Names returns it
    /// unchanged.
    /// </summary>
    public const string FinalHeading = "The Crown Circuit is won";

    /// <summary>
    /// The crown is still waiting to be set free here, whereas the epilogue page tells of it
    /// breaking, so this text belongs after bout 16 and before level 34. The two pieces are joined
    /// at compile time, and the space that ends the first one is needed: without it the text would
    /// read "Arena,and". It holds no marks either.
    /// </summary>
    public const string FinalText =
        "Sixteen bouts, and not one of the band gave up. The tyrant kneels in the Crown Arena, " +
        "and his crown glows with every isle's stolen wind, waiting to be set free.";

    /// <summary>A tournament video: its title card and its captions, told in order over the clip.</summary>
    public sealed record Clip(string Title, string[] Captions, int Left, int Right);

    /// <summary>
    /// Clips 0 to 3 each lead into a bout, so clip i introduces bout i + 1, and clip 4 is the
    /// ending. Left climbs through cast numbers 18, 19, 20 and 21 as the hero changes form, while
    /// Right stays 18, the guard whose shape the shadow took; the ending turns this round with 18
    /// on the left and 21 on the right. The first clip therefore has the same number on both sides
    /// on purpose, as its captions explain. Some captions contain a "|", which Names copies through
    /// untouched, so it must survive any editing of the text.
    /// </summary>
    public static readonly Clip[] TournamentOne =
    [
        new("The Storm Shadow", [
            "Over the isle of Vey, a storm has learned to walk.",
            "It took the shape of the sky guard who tried to stop it:|{18}.",
            "Now the storm wears his face, and it fights in the tournament ring.",
            "To win the tournament, {18} must beat|his own storm shadow.",
            "Four bouts, the shadow in every one.",
            "The first bout begins."], 18, 18),
        new("The Storm Wakes", [
            "The shadow fell, and gathered itself up out of the clouds again.",
            "But the win woke the storm in Corvin too.|He is {19} now, crackling blue.",
            "The second bout begins."], 19, 18),
        new("The Gale Crown", [
            "Borrowed lightning has turned his hair to gold: {20}.",
            "The shadow has learned every move he made."], 20, 18),
        new("Ascendant", [
            "Three bouts, three wins. The shadow is thin as mist now,|but it will not leave the ring.",
            "Corvin's last form is bright as the high sun: {21}.",
            "Whatever the shadow learns, it cannot learn to shine.",
            "The last bout of the tournament begins."], 21, 18),
        new("The Shadow's Reign Ends", [
            "The storm shadow broke apart in the light,|and this time it did not gather itself again.",
            "Where it stood, only rain is falling, warm and soft.",
            "The people of Vey come out from under their roofs.",
            "They have not seen the sun over the ring for a whole season.",
            "{21} kneels in the puddles, and the light goes out of him.",
            "He is {18} again: a young sky guard, very tired.",
            "The storm in him has not gone. It sleeps, and he is its keeper now.",
            "The tournament's judges give him the cup, dripping wet.",
            "He fills it with rainwater and drinks to the storm.",
            "Over Vey, the sky stays clear for a long time.",
            "The Storm Shadow: the end."], 18, 21),
    ];

    /// <summary>
    /// Twelve clips, one before each round, with clip i introducing round i + 1; unlike the first
    /// tournament there is no closing clip. Left is the challenger and Right the fighter in the
    /// way, and the same Right can stay for several rounds: 8 holds rounds six to nine. A beaten
    /// opponent may change sides, as 3 does, standing on the right in round three and on the left
    /// in round four. Pronouns and the queen's name in the first title are plain text, so they do
    /// not follow a change in the cast.
    /// </summary>
    public static readonly Clip[] TournamentTwo =
    [
        new("Queen Ysolde's Tournament", [
            "Every year, {11} opens her tournament to anyone who can climb to it.",
            "Nobody has ever won it. The Queen steps into the ring only to crush a hope.",
            "{0}, a courier who reads the wind, arrives first.",
            "The gate is kept by {2}. No guard of hers has broken twice."], 0, 2),
        new("Round Two: The Gate Again", [
            "{2} lost, and her guard is up again, twice as hard.",
            "{1} lands beside {0}: \"Rest. My turn.\"",
            "The tournament's rules are clear: anybody who arrives may fight."], 1, 2),
        new("Round Three: The Duellist", [
            "{3} is a proud duellist who has never lost to a courier.",
            "{0} closes both eyes, and listens to the wind."], 0, 3),
        new("Round Four: A New Friend", [
            "{3} lost, laughed, and asked to join {0} to win it back.",
            "Now {3} fights {4}, the rooftop thief, for the second ring."], 3, 4),
        new("Round Five: A Farm Kid", [
            "{4} fights from the rafters and laughs at every fall.",
            "{12} has come up from the low clouds with a thunderclap shot.",
            "\"I came to win the Queen's tournament,\" says {12}.",
            "\"I've never been this high up in my life.\"",
            "Nobody laughs. The farm kid has no fear of heights."], 12, 4),
        new("Round Six: The Wall", [
            "{8} guards the upper ring: four challengers, one wall.",
            "{7} is the first to swing at it."], 7, 8),
        new("Round Seven", [
            "{12} does not wait for the wall to settle."], 12, 8),
        new("Round Eight: Still Standing", [
            "{8} rises again, iron through and through.",
            "{5}, the sail rigger, is far too stubborn to stay down either."], 5, 8),
        new("Round Nine: The Measure", [
            "Three challengers have struck the wall, and it still stands.",
            "{6} has studied old sky charts all her life.",
            "\"Every wall has a weak stone,\" she says, \"and I have measured yours.\"",
            "She strikes exactly where she measured.",
            "The upper ring goes very quiet."], 6, 8),
        new("Round Ten: The Lantern", [
            "Past the wall, a masked showman waits: {10}.",
            "His fire tricks hide a cruel and patient fighter.",
            "{9} steers through his fire as she steers through a squall."], 9, 10),
        new("Round Eleven: The Queen", [
            "{11} comes down from her throne at last.",
            "She has never lost in her own tournament.",
            "{12} raises both fists. The thunder rolls in."], 12, 11),
        new("Round Twelve: Still Water", [
            "The Queen stands again. {13}, {12}'s sparring partner, steps in.",
            "Calm as still water, twice as deep. The last bout begins."], 13, 11),
    ];

    /// <summary>Put the cast's names in for the "{n}" marks.</summary>
    public static string Names(string text)
    {
        // Text without an opening brace comes back as the same string, with no builder allocated.
        // An empty string takes this way out too, while null throws here, so callers must pass
        // real text.
        if (!text.Contains('{', StringComparison.Ordinal)) return text;
        // The extra 32 characters are only a starting allowance for names longer than their marks;
        // the builder grows by itself when they need more.
        var sb = new StringBuilder(text.Length + 32);
        // One pass from left to right, where each step either copies a single character or
        // replaces a whole mark. Only the input is scanned, so a brace inside an inserted name
        // would not be expanded again.
        for (int i = 0; i < text.Length; i++)
        {
            // The search for the closing brace runs only when the current character opens one.
            // Otherwise, and also when no closing brace follows, close is -1, which fails the test
            // below and lets the character be copied as it is.
            int close = text[i] == '{' ? text.IndexOf('}', i) : -1;
            // Requires at least one character between the braces and that they parse as a whole
            // number. For "{25} pays" with i = 0, close is 3 and the two characters from index 1
            // give n = 25. "{}" fails because close equals i + 1, and "{abc}" fails to parse; both
            // then appear literally in the result, since only the brace is copied and the scan
            // carries on behind it.
            if (close > i + 1 && int.TryParse(text.AsSpan(i + 1, close - i - 1), out int n))
            {
                // The number goes to the cast as parsed, with no range check here, so a mark in
                // the tables must use a number the cast has. The name is looked up on each call,
                // which is why the tables keep marks instead of finished text.
                sb.Append(Cast.Get(n).Name);
                // Jumps to the closing brace, and the loop's own increment then steps past it. In
                // "{25} pays" i becomes 3 and the next character read is the space at 4; without
                // this line the digits and the closing brace would be printed after the name.
                i = close;
            }
            else sb.Append(text[i]);
        }
        // Text that had a brace but no valid mark arrives here as an equal copy of the input.
        return sb.ToString();
    }
}
