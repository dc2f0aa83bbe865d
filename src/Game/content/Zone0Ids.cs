namespace SoleStreet.Game;

/// <summary>The fixed ids of zone 0's pay-zones; <c>content/zone-0.json</c> prices them by these.</summary>
public static class Zone0Ids
{
    /// <summary>Shop 0: Sneaker Corner.</summary>
    public const string B0 = "2ca951cd-87eb-5128-b8c3-30e00727a7da";
    /// <summary>Shop 0: front area.</summary>
    public const string B0A0 = "17873b6f-b304-51d3-92e5-a5369c2962c1";
    /// <summary>Shop 0: seat 0.</summary>
    public const string B0Seat0 = "dd47249f-1d36-5dd1-a5d2-ae2114b17a6b";
    /// <summary>Shop 0: seat 1.</summary>
    public const string B0Seat1 = "5a957ed2-e216-51ba-b724-493db5260254";
    /// <summary>Shop 0: seat 2.</summary>
    public const string B0Seat2 = "e144abb1-cbbc-5358-bb09-8a92e831a83f";
    /// <summary>Shop 0: sneakers shelf.</summary>
    public const string B0Shelf0 = "48f9a9d4-f7a6-5317-b25d-c86c30381250";
    /// <summary>Shop 0: high-tops shelf.</summary>
    public const string B0Shelf1 = "f953d6b6-57af-56b2-9609-8bc7497666d9";
    /// <summary>Shop 0: cash desk.</summary>
    public const string B0Cash = "1ec31b8a-712a-54bd-85ca-09ec4ab28921";
    /// <summary>Shop 0: back area.</summary>
    public const string B0A1 = "78bb6b68-87e2-5b2a-8db5-5f8402228515";
    /// <summary>Shop 0: seat 3.</summary>
    public const string B0Seat3 = "09f541ec-197a-564c-ae4e-0e3f0793063d";
    /// <summary>Shop 0: seat 4.</summary>
    public const string B0Seat4 = "e1077339-f13b-5c03-946b-5041dfc31b18";
    /// <summary>Shop 0: seat 5.</summary>
    public const string B0Seat5 = "ebec4f72-66d4-55b2-9ba7-162c75aed913";
    /// <summary>Shop 0: socks shelf.</summary>
    public const string B0Shelf2 = "53480dc6-b63f-537f-8b4c-0071adca2207";
    /// <summary>Shop 0: decoration desk.</summary>
    public const string B0Decoration = "9dd75f53-a3ce-573b-a51e-c8acb2e79168";
    /// <summary>Shop 0: staff desk.</summary>
    public const string B0Staff = "afcc00aa-d049-5132-aa27-35ee69d764f8";
    /// <summary>Shop 0: vacuum station.</summary>
    public const string B0Vacuum = "a8724972-3fd6-55de-ad31-eca101b04fe2";
    /// <summary>Shop 0: shop front (model variants).</summary>
    public const string B0Front = "1bef5abd-2e95-5ce8-9d61-9139a77198ed";
    /// <summary>Shop 1: Skate Shop.</summary>
    public const string B1 = "05198e8f-cafe-5ad8-912b-705e40a5b43b";
    /// <summary>Shop 1: front area.</summary>
    public const string B1A0 = "717587dd-ae21-5e64-8512-a4e14d31e6d6";
    /// <summary>Shop 1: seat 0.</summary>
    public const string B1Seat0 = "272eae08-0873-5f62-ba39-0b0c2553c1c6";
    /// <summary>Shop 1: seat 1.</summary>
    public const string B1Seat1 = "1ad17faa-3850-55ae-8404-6acbb9ba7abf";
    /// <summary>Shop 1: seat 2.</summary>
    public const string B1Seat2 = "75502b7b-ef4f-557f-81e7-8fdde2da88f0";
    /// <summary>Shop 1: seat 3.</summary>
    public const string B1Seat3 = "281da76f-0f13-55a7-8ace-b26f13ad18af";
    /// <summary>Shop 1: skateboard deck shelf.</summary>
    public const string B1Shelf0 = "287ea94b-7d41-53a5-8132-67f290358028";
    /// <summary>Shop 1: skateboard shelf.</summary>
    public const string B1Shelf1 = "280dba24-97b8-5caf-9720-a1f6b107bebe";
    /// <summary>Shop 1: accessory machine.</summary>
    public const string B1Machine = "3b2cae44-8a32-556c-8cbb-c8e5fb8c6538";
    /// <summary>Shop 1: cash desk.</summary>
    public const string B1Cash = "04657117-ef45-5a51-84ef-60b9bd48dd6a";
    /// <summary>Shop 1: back area.</summary>
    public const string B1A1 = "da2f5e98-f406-5eaf-bc1a-3ce29af00d04";
    /// <summary>Shop 1: seat 4.</summary>
    public const string B1Seat4 = "088e5559-28c0-5a9b-bd22-c7130fac9361";
    /// <summary>Shop 1: seat 5.</summary>
    public const string B1Seat5 = "5293c830-d779-5ac1-892d-c8f8e0f99ea0";
    /// <summary>Shop 1: seat 6.</summary>
    public const string B1Seat6 = "67ee08e5-99ed-5501-940f-936edd019bd0";
    /// <summary>Shop 1: high-tops shelf.</summary>
    public const string B1Shelf2 = "78638f0b-a2b5-5f99-b721-3bee1dc3f37d";
    /// <summary>Shop 1: staff desk.</summary>
    public const string B1Staff = "780c470c-fc55-536e-ac84-2f0e362404e5";
    /// <summary>Shop 1: vacuum station.</summary>
    public const string B1Vacuum = "3fcdc1ac-4dce-5bcd-88bf-fd57026ef40a";
    /// <summary>Shop 2: Hoop Store.</summary>
    public const string B2 = "6b4e783e-fa6e-58e3-9680-90c07c52547c";
    /// <summary>Shop 2: front area.</summary>
    public const string B2A0 = "3958d303-559f-5295-908f-36f94afd1236";
    /// <summary>Shop 2: seat 0.</summary>
    public const string B2Seat0 = "28cee581-e918-5c6c-a638-492b4d636fa1";
    /// <summary>Shop 2: seat 1.</summary>
    public const string B2Seat1 = "e7b29949-972a-565a-95a9-76aca99f22b6";
    /// <summary>Shop 2: seat 2.</summary>
    public const string B2Seat2 = "1bc049fc-ed96-5714-b00a-eda3e0fab16e";
    /// <summary>Shop 2: seat 3.</summary>
    public const string B2Seat3 = "6e5c6c8a-9325-5ebc-8732-79b311f035b2";
    /// <summary>Shop 2: basketball shelf.</summary>
    public const string B2Shelf0 = "1c020149-36c2-5364-a13c-9200aacb1e90";
    /// <summary>Shop 2: sneakers shelf.</summary>
    public const string B2Shelf1 = "38b5657a-6190-5155-9e24-4f37133e54a3";
    /// <summary>Shop 2: basketball machine.</summary>
    public const string B2Basketball = "0c5af794-367f-594c-b2b7-3f58cdb6a871";
    /// <summary>Shop 2: cash desk.</summary>
    public const string B2Cash = "86735919-182c-5852-92e6-f562f8607b45";
    /// <summary>Shop 2: back area.</summary>
    public const string B2A1 = "95b71646-69dc-574b-b921-e7067110d7d5";
    /// <summary>Shop 2: seat 4.</summary>
    public const string B2Seat4 = "be39a144-d7f2-5094-9330-cc541127aaa3";
    /// <summary>Shop 2: seat 5.</summary>
    public const string B2Seat5 = "ca1062b2-e758-580f-b935-5fca184e9504";
    /// <summary>Shop 2: seat 6.</summary>
    public const string B2Seat6 = "8fecf2ab-28cc-54e0-81ca-24036cad1ddf";
    /// <summary>Shop 2: seat 7.</summary>
    public const string B2Seat7 = "4c16b2a9-ba6d-5e77-8212-84bc59e2ede2";
    /// <summary>Shop 2: high-tops shelf.</summary>
    public const string B2Shelf2 = "1ef3e64b-7643-59e1-ba43-cb3b376fb4d0";
    /// <summary>Shop 2: socks shelf.</summary>
    public const string B2Shelf3 = "2401913b-166f-5e53-8aee-b31c88b49da6";
    /// <summary>Shop 2: staff desk.</summary>
    public const string B2Staff = "529d413b-c24d-5b6c-a9a0-9e6f6e3518e8";
    /// <summary>Shop 2: vacuum station.</summary>
    public const string B2Vacuum = "86475007-9fd0-540d-a870-baf7693099f7";
    /// <summary>Income building 0: park grounds with the helipad (the grounds keep the id the whole park had).</summary>
    public const string ParkGrounds = "7c0b165d-010f-56d1-963c-2217b7002f78";
    /// <summary>Park grounds: the park (fountain, trees, skate banks), free once the grounds are bought.</summary>
    public const string Park = "85b58ae0-8f36-4a15-a31f-174f3c070451";
    /// <summary>Park grounds: helicopter (diamonds).</summary>
    public const string Helicopter = "5e52d722-6363-56c7-a785-fa18eea1299e";
    /// <summary>Park: skate bank.</summary>
    public const string SkateBank = "7fd340c4-c921-5b5c-b2f3-64d4e5097862";
    /// <summary>Park: long skate bank.</summary>
    public const string SkateBankLong = "e74fa256-b92a-55ac-ae0e-813085ac1165";
    /// <summary>Income building 1: basketball court.</summary>
    public const string Court = "cda476eb-f2f8-5fed-850e-7bd49d217a0e";
    /// <summary>Court: hoop.</summary>
    public const string Hoop = "deb1d74d-5e3b-5c64-9349-c71c507a2882";
    /// <summary>Court: court floor.</summary>
    public const string CourtFloor = "573bb82a-2667-59e2-9d0c-f2e60a530ffd";
    /// <summary>Court: scoreboard.</summary>
    public const string Scoreboard = "80ee8b6e-f441-5496-9082-d9c1df91d595";
}
