namespace SoleStreet.Game;

/// <summary>The fixed ids of zone 1's pay-zones; <c>content/zone-1.json</c> prices them by these.</summary>
public static class Zone1Ids
{
    /// <summary>Shop 0: Deck Depot.</summary>
    public const string B0 = "7246698c-c6d2-402e-9377-fc238e7b8c6a";
    /// <summary>Shop 0: front area.</summary>
    public const string B0A0 = "f1a78b92-36d3-47be-b55b-4479a4ff5cae";
    /// <summary>Shop 0: seat 0.</summary>
    public const string B0Seat0 = "28a13e5a-9242-4674-86c6-f435e707d459";
    /// <summary>Shop 0: seat 1.</summary>
    public const string B0Seat1 = "dc570731-30b4-4f3a-bec8-35146369eb9b";
    /// <summary>Shop 0: seat 2.</summary>
    public const string B0Seat2 = "47d79443-ade2-4d20-9c0d-1edd8ba0dbf4";
    /// <summary>Shop 0: skateboard deck shelf.</summary>
    public const string B0Shelf0 = "c5ef3384-a5b3-44d0-b3f1-71acff87d38c";
    /// <summary>Shop 0: grip tape shelf.</summary>
    public const string B0Shelf1 = "0ed8cf67-5a91-40d2-bd65-75edf5ca0e47";
    /// <summary>Shop 0: cash desk.</summary>
    public const string B0Cash = "d5a2c35c-cd48-4f20-80ce-0647552f761b";
    /// <summary>Shop 0: back area.</summary>
    public const string B0A1 = "c079e130-ca25-495b-b2db-be27f1c7aa4c";
    /// <summary>Shop 0: seat 3.</summary>
    public const string B0Seat3 = "1b15fdd4-51d5-4293-a31d-3edc5c4be582";
    /// <summary>Shop 0: seat 4.</summary>
    public const string B0Seat4 = "c7b8c260-e0af-4f67-abd5-bad2bb8282a2";
    /// <summary>Shop 0: seat 5.</summary>
    public const string B0Seat5 = "0c36c329-e6aa-4dc3-9188-4822f341781d";
    /// <summary>Shop 0: skate helmet shelf.</summary>
    public const string B0Shelf2 = "aa027b7e-387b-48f5-bb0b-239e4ccc0a49";
    /// <summary>Shop 0: staff desk.</summary>
    public const string B0Staff = "a16a6111-2cbc-4dad-9769-d8fe31ff66be";
    /// <summary>Shop 0: vacuum station.</summary>
    public const string B0Vacuum = "fad332f1-ffeb-4ecf-8586-ba70a3e5cbcb";
    /// <summary>Shop 0: decoration desk.</summary>
    public const string B0Decoration = "449a30fb-ea47-4efb-9806-2ece2c9291dd";
    /// <summary>Shop 0: shop front.</summary>
    public const string B0Front = "28b87c5c-7394-43cb-9b00-fb1eec939c19";
    /// <summary>Shop 1: Wheel Works.</summary>
    public const string B1 = "87aebd87-51f0-4c4f-a9df-8c8f1baa3f7b";
    /// <summary>Shop 1: front area.</summary>
    public const string B1A0 = "a2476f5b-fc4f-4b79-b177-abe0b0b252c3";
    /// <summary>Shop 1: seat 0.</summary>
    public const string B1Seat0 = "11a38cc3-2544-46d2-bb4e-a276315c0340";
    /// <summary>Shop 1: seat 1.</summary>
    public const string B1Seat1 = "7b71d7be-91be-4148-a0f5-4672ea2442ad";
    /// <summary>Shop 1: seat 2.</summary>
    public const string B1Seat2 = "85e2f888-eeae-4e2f-8db7-66f14b2278b0";
    /// <summary>Shop 1: seat 3.</summary>
    public const string B1Seat3 = "d3db2468-80df-4e4d-b1fa-a8d2e7c84428";
    /// <summary>Shop 1: skate wheels shelf.</summary>
    public const string B1Shelf0 = "0e129c5b-5627-40a0-9f24-b4cb1f6ce181";
    /// <summary>Shop 1: skateboard deck shelf.</summary>
    public const string B1Shelf1 = "d1c78b7f-47c6-4a50-8b4a-df9645f99a28";
    /// <summary>Shop 1: accessory machine.</summary>
    public const string B1Machine = "d28718a9-da80-4ca9-ab5e-bbdb176d6263";
    /// <summary>Shop 1: cash desk.</summary>
    public const string B1Cash = "3641717f-e73b-4595-be49-448aa276ac14";
    /// <summary>Shop 1: back area.</summary>
    public const string B1A1 = "37764154-0f0b-4bac-8e69-ac28c2311227";
    /// <summary>Shop 1: seat 4.</summary>
    public const string B1Seat4 = "53216ec9-9768-4426-a130-d3e5ef55547f";
    /// <summary>Shop 1: seat 5.</summary>
    public const string B1Seat5 = "380d9b45-b30f-4f0a-b849-f0273f479f65";
    /// <summary>Shop 1: seat 6.</summary>
    public const string B1Seat6 = "3eab7897-b37e-49d1-9967-cc4c84dd2833";
    /// <summary>Shop 1: grip tape shelf.</summary>
    public const string B1Shelf2 = "5c3805f4-951e-4b64-90af-7f68a022136f";
    /// <summary>Shop 1: staff desk.</summary>
    public const string B1Staff = "bdf8bf5e-48a4-4ed6-954c-9dfcd13718d1";
    /// <summary>Shop 1: vacuum station.</summary>
    public const string B1Vacuum = "c651c2a3-36ee-4feb-9735-a4040efb60a2";
    /// <summary>Shop 2: Pro Skate.</summary>
    public const string B2 = "c9bdc991-5798-44da-849f-6ce9b118534d";
    /// <summary>Shop 2: front area.</summary>
    public const string B2A0 = "7456dabf-76d7-40fe-94e3-48d9cdd74dab";
    /// <summary>Shop 2: seat 0.</summary>
    public const string B2Seat0 = "a1236c4d-ec9e-4ae9-a4f1-4cc2136a3b2c";
    /// <summary>Shop 2: seat 1.</summary>
    public const string B2Seat1 = "a3e18b34-914f-4fd1-a71a-e9681d30db29";
    /// <summary>Shop 2: seat 2.</summary>
    public const string B2Seat2 = "1fc70ef8-7736-478f-9f38-47e6050ef421";
    /// <summary>Shop 2: seat 3.</summary>
    public const string B2Seat3 = "e00ca130-cca6-45a4-94d1-3b08f250d906";
    /// <summary>Shop 2: skate helmet shelf.</summary>
    public const string B2Shelf0 = "8341b3b1-1264-4eed-a174-98e3b23c24e0";
    /// <summary>Shop 2: skateboard shelf.</summary>
    public const string B2Shelf1 = "0e283bc0-09f7-42b9-89b9-2022694d68cc";
    /// <summary>Shop 2: cash desk.</summary>
    public const string B2Cash = "4ab7aa15-7dc4-482b-ad55-a78bb720997e";
    /// <summary>Shop 2: back area.</summary>
    public const string B2A1 = "6b40436d-643c-42a0-9b41-b9533bfae1ef";
    /// <summary>Shop 2: seat 4.</summary>
    public const string B2Seat4 = "d1448457-d82f-473e-8118-84a48d397498";
    /// <summary>Shop 2: seat 5.</summary>
    public const string B2Seat5 = "41a9d935-cdc8-4baf-aaf3-aa7e04c4bd74";
    /// <summary>Shop 2: seat 6.</summary>
    public const string B2Seat6 = "579505a0-7439-496e-b6d6-fb663fd5d352";
    /// <summary>Shop 2: seat 7.</summary>
    public const string B2Seat7 = "d68af613-193f-4755-a77b-947f9674bcd0";
    /// <summary>Shop 2: skate wheels shelf.</summary>
    public const string B2Shelf2 = "03f05a04-7a10-40a1-a2bd-823887480616";
    /// <summary>Shop 2: high-tops shelf.</summary>
    public const string B2Shelf3 = "74334ada-4714-46a7-a872-2ad329b10a88";
    /// <summary>Shop 2: staff desk.</summary>
    public const string B2Staff = "6e6058ae-d53e-4fa9-a3df-d099846e94a4";
    /// <summary>Shop 2: vacuum station.</summary>
    public const string B2Vacuum = "e745fbf6-d6ef-46a9-a999-f4a96d134dd2";
    /// <summary>Income building 0: skate plaza.</summary>
    public const string Plaza = "c33c0889-95f1-41ed-8843-62b74a2870f6";
    /// <summary>Skate plaza: helicopter (diamonds).</summary>
    public const string Helicopter = "6f940bcd-6bf8-4d55-acf1-5b917fed7fcd";
    /// <summary>Skate plaza: fun box.</summary>
    public const string FunBox = "6b2db87b-cbb4-4d2f-8747-599d81680f84";
    /// <summary>Skate plaza: quarter pipe.</summary>
    public const string QuarterPipe = "277d90d5-155a-454c-babd-15ba5747e718";
    /// <summary>Skate plaza: grind rail.</summary>
    public const string GrindRail = "13c41eae-3775-4ec3-920e-5b320392c2df";
    /// <summary>Income building 1: skate bowl.</summary>
    public const string Bowl = "906766e9-450a-41a9-8145-c6550bb90204";
    /// <summary>Skate bowl: half-pipe.</summary>
    public const string HalfPipe = "67adf93d-4633-403a-b40e-b9d2ec2869e5";
    /// <summary>Skate bowl: stands.</summary>
    public const string Stands = "e9f5bce7-be61-48d4-8a33-11b6ee11d39e";
    /// <summary>Skate bowl: floodlights.</summary>
    public const string Floodlights = "624dd6e9-7c89-4078-8cee-be9506af9cf0";
}
