using Xiangqi.Engine;
using Xiangqi.Game.Account;

namespace Xiangqi.Game.Shell;

public partial class App
{
    /// <summary>The nickname list from the "names" resource.</summary>
    public Entity rList = new();

    /// <summary>The nickname list that generated players take their names from.</summary>
    public Entity GetRandomName() => rList;

    /// <summary>A generated opponent: a random nickname of the list and a random avatar number.</summary>
    public UserInfo.Entity GetRandomUI() => rList.RandomPlayer();

    /// <summary>The root record of the "names" resource: {"names":[{"n":"..."}, ...]}.</summary>
    public class Entity
    {
        public List<RName> names = new();

        public class RName
        {
            /// <summary>The nickname.</summary>
            public string n = "";
        }

        /// <summary>
        /// The list a "names" resource holds; a text that does not read as one gives an empty list, and
        /// null entries are left out.
        /// </summary>
        public static Entity Read(string? text)
        {
            JsonMapper.TryFromJson(text, out Entity list);
            list.names ??= new();
            list.names.RemoveAll(name => name is null);
            foreach (var name in list.names) name.n ??= "";
            return list;
        }

        /// <summary>
        /// A fresh user record whose nickname is an entry drawn uniformly from the list (empty when the
        /// list is) and whose avatar is a number 1..20; everything else keeps the record's defaults.
        /// </summary>
        public UserInfo.Entity RandomPlayer()
        {
            var player = new UserInfo.Entity();
            player.user.nickname = names.Count > 0 ? names[GameRandom.Range(0, names.Count)].n : "";
            player.user.headimgurl = InvariantNumber.Format(GameRandom.Range(1, 21));
            return player;
        }
    }
}
