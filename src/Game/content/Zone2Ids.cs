namespace SoleStreet.Game;

/// <summary>The fixed ids of zone 2's pay-zones; <c>content/zone-2.json</c> prices them by these.</summary>
public static class Zone2Ids
{
    /// <summary>Shop 0: Ball Room.</summary>
    public const string B0 = "adf67aeb-abc4-449d-8065-bfd29ebca457";
    /// <summary>Shop 0: front area.</summary>
    public const string B0A0 = "fe8cd45f-054b-4bb1-ad4b-d1de172e5390";
    /// <summary>Shop 0: seat 0.</summary>
    public const string B0Seat0 = "88c895a0-5a5c-4e38-927b-0d443a2e2d6d";
    /// <summary>Shop 0: seat 1.</summary>
    public const string B0Seat1 = "64ea7344-56c6-404e-bf11-6a6eb28d6ce1";
    /// <summary>Shop 0: seat 2.</summary>
    public const string B0Seat2 = "edfcc4f7-13aa-48f3-a625-d914c1d7d1c3";
    /// <summary>Shop 0: football shelf.</summary>
    public const string B0Shelf0 = "d8b51c40-7932-40c6-a4d9-175a7a8afdda";
    /// <summary>Shop 0: wristband shelf.</summary>
    public const string B0Shelf1 = "ce19c2e3-baf6-4ea4-ba71-e1cc5ff15a84";
    /// <summary>Shop 0: cash desk.</summary>
    public const string B0Cash = "7a5ff706-007a-4d15-a18e-0ac1e7bf76aa";
    /// <summary>Shop 0: back area.</summary>
    public const string B0A1 = "0f8b6f9c-a91b-4ff8-af7f-4af392e23750";
    /// <summary>Shop 0: seat 3.</summary>
    public const string B0Seat3 = "f74bf9d0-2573-4575-bc5d-9bff6e7f2276";
    /// <summary>Shop 0: seat 4.</summary>
    public const string B0Seat4 = "b323d998-af34-4a2b-9b1b-98122befe395";
    /// <summary>Shop 0: seat 5.</summary>
    public const string B0Seat5 = "6e9263d5-7503-4c21-a6f0-660539d2afb5";
    /// <summary>Shop 0: basketball shelf.</summary>
    public const string B0Shelf2 = "8c82e538-fdf0-4976-a13d-b8f7e0bbba95";
    /// <summary>Shop 0: staff desk.</summary>
    public const string B0Staff = "50ad141d-e693-4293-8361-a876f4edb61f";
    /// <summary>Shop 0: vacuum station.</summary>
    public const string B0Vacuum = "cc7c7a0e-856b-4774-a5d9-a1146d74b475";
    /// <summary>Shop 0: decoration desk.</summary>
    public const string B0Decoration = "b014e653-9d5c-47cd-90fb-8bb4fe69dde8";
    /// <summary>Shop 0: shop front.</summary>
    public const string B0Front = "d86dc75f-2166-4849-86a8-df7d7c9c2a3f";
    /// <summary>Shop 1: Racket Club.</summary>
    public const string B1 = "4e334e5b-c3f7-4131-bac0-18ffb16f0c27";
    /// <summary>Shop 1: front area.</summary>
    public const string B1A0 = "5bd94465-7fa6-47e4-b0d3-59eef0783121";
    /// <summary>Shop 1: seat 0.</summary>
    public const string B1Seat0 = "65b75288-d9f9-46f5-a7cf-c5981737e889";
    /// <summary>Shop 1: seat 1.</summary>
    public const string B1Seat1 = "c0617fdf-f875-4bfc-a599-995b343f5bd6";
    /// <summary>Shop 1: seat 2.</summary>
    public const string B1Seat2 = "afe4e2e9-b017-413c-9e08-7ce61eadaa1e";
    /// <summary>Shop 1: seat 3.</summary>
    public const string B1Seat3 = "88d404e3-6126-42ca-bff2-c44713655c2e";
    /// <summary>Shop 1: racket frame shelf.</summary>
    public const string B1Shelf0 = "8c574146-cc0e-4476-956a-f4c64d39bb52";
    /// <summary>Shop 1: tennis racket shelf.</summary>
    public const string B1Shelf1 = "df3d938a-b579-479f-9615-fd637bffacd3";
    /// <summary>Shop 1: accessory machine.</summary>
    public const string B1Machine = "25d2ca2c-29c0-4ba4-9d2d-a0ea8f0b4608";
    /// <summary>Shop 1: cash desk.</summary>
    public const string B1Cash = "4e228811-16a4-4c27-9b1f-34b0858b1044";
    /// <summary>Shop 1: back area.</summary>
    public const string B1A1 = "62f9b50c-90da-49b5-a640-784d2aef5585";
    /// <summary>Shop 1: seat 4.</summary>
    public const string B1Seat4 = "4ae47bc6-245d-4887-be43-a6520eb05184";
    /// <summary>Shop 1: seat 5.</summary>
    public const string B1Seat5 = "1de79527-3bcc-4bea-9482-bb05e2d28826";
    /// <summary>Shop 1: seat 6.</summary>
    public const string B1Seat6 = "674ec649-1d37-40c3-a1bc-6f86ff182acf";
    /// <summary>Shop 1: wristband shelf.</summary>
    public const string B1Shelf2 = "9af2b7b1-d0e4-4d13-a1e0-d3f7ddf42f75";
    /// <summary>Shop 1: staff desk.</summary>
    public const string B1Staff = "01e86dc7-27bd-4d7b-9c34-6654340f1933";
    /// <summary>Shop 1: vacuum station.</summary>
    public const string B1Vacuum = "8da17d75-5090-42f2-a972-720f65a684d2";
    /// <summary>Shop 2: Team Store.</summary>
    public const string B2 = "68941dbc-f75f-44d9-aac3-e9fa87852de0";
    /// <summary>Shop 2: front area.</summary>
    public const string B2A0 = "d163174f-bbe1-4b32-b096-798e25afbb4c";
    /// <summary>Shop 2: seat 0.</summary>
    public const string B2Seat0 = "b23e0f63-362e-4cf2-8df6-3b5fbe12445b";
    /// <summary>Shop 2: seat 1.</summary>
    public const string B2Seat1 = "fd199553-1257-45fd-bbd0-3201c37daf43";
    /// <summary>Shop 2: seat 2.</summary>
    public const string B2Seat2 = "821f84d5-7241-4693-9728-cb4dd5efa0d0";
    /// <summary>Shop 2: seat 3.</summary>
    public const string B2Seat3 = "6d7ecb3a-bea4-4753-beec-6c6bdca49fe7";
    /// <summary>Shop 2: jersey shelf.</summary>
    public const string B2Shelf0 = "24dfa884-c5f7-4c5c-9bad-c01f082ddc89";
    /// <summary>Shop 2: football shelf.</summary>
    public const string B2Shelf1 = "bef21761-6820-4b02-a417-ecaca37087dc";
    /// <summary>Shop 2: basketball machine.</summary>
    public const string B2Basketball = "dccfb940-4afd-4a8a-88c8-8947beee0b67";
    /// <summary>Shop 2: cash desk.</summary>
    public const string B2Cash = "bf3863a7-ba6e-4ca0-926b-48daebab6329";
    /// <summary>Shop 2: back area.</summary>
    public const string B2A1 = "628e3889-a8c3-477c-9043-7a7ad4796800";
    /// <summary>Shop 2: seat 4.</summary>
    public const string B2Seat4 = "3736376f-d797-4d84-9800-89f7aa7e84e8";
    /// <summary>Shop 2: seat 5.</summary>
    public const string B2Seat5 = "7328ec0e-dba0-4b05-8351-5b3c9e50e721";
    /// <summary>Shop 2: seat 6.</summary>
    public const string B2Seat6 = "14841fc5-7621-42ec-ac4d-59b21e4a8dac";
    /// <summary>Shop 2: seat 7.</summary>
    public const string B2Seat7 = "bbbdf71e-7da9-4d2f-a46a-ab2df14ceabb";
    /// <summary>Shop 2: tennis racket shelf.</summary>
    public const string B2Shelf2 = "8f89d7b5-6f3a-4096-8857-6b167a21bba7";
    /// <summary>Shop 2: basketball shelf.</summary>
    public const string B2Shelf3 = "771eeb3c-0cd2-484c-a80e-a51936b6d54c";
    /// <summary>Shop 2: staff desk.</summary>
    public const string B2Staff = "9456b20f-e3c0-4e4d-9581-8e6ec268720d";
    /// <summary>Shop 2: vacuum station.</summary>
    public const string B2Vacuum = "7f01a438-f84a-41e7-b90f-0ca75830caa9";
    /// <summary>Income building 0: Tennis Club.</summary>
    public const string Club = "f23639cc-c3b8-4c53-a2f3-f53dba5cdc66";
    /// <summary>Tennis Club: bleachers.</summary>
    public const string Bleachers = "2843603d-7161-45d8-9738-eae39d23964c";
    /// <summary>Tennis Club: scoreboard.</summary>
    public const string Scoreboard = "7d7f21ef-2314-4529-a060-9da4cbcc0787";
    /// <summary>Tennis Club: floodlights.</summary>
    public const string Floodlights = "41059370-8085-4258-a7f3-57457e87c26c";
    /// <summary>Tennis Club: helicopter.</summary>
    public const string Helicopter = "4e0e4873-dedb-4743-90be-d863ba13809a";
}
