/*
 * Holds one friend as plain data: the provider identity the friend was found through, and four
 * progress counters.
 */
using System.Globalization;

namespace Tavrin.Online;

/// <summary>One friend who plays, kept under the friend's cloud uid.</summary>
public class FriendListData
{
    public class AuthProviderInfo
    {
        /// <summary>"facebook" or "playservices".</summary>
        public string authprovidername = "";
        public string name = "";
        public string id = "";
    }

    public class FirebaseInfo
    {
        /// <summary>
        /// FriendListManager fills these from summary slots 0 to 3, in this order; a slot the
        /// summary lacks gives 0.
        /// </summary>
        public int level, exp, coin, diamond;

        public override string ToString() =>
            string.Format(CultureInfo.InvariantCulture, "level : {0} , exp : {1} , coin : {2} , diamond: {3}", level, exp, coin, diamond);
    }

    public AuthProviderInfo authProviderInfo = new();
    public FirebaseInfo firebaseInfo = new();
}
