/*
 * Fills the language table with one row per text key, each holding the three languages. Texts that
 * other tables number, such as dishes, restaurants, cards and chefs, are kept in arrays whose
 * position gives the key's number, while the rest carry their full key in Fixed. Fill gathers both
 * kinds in one list, sorts it by key and adds it to the dictionary of the configuration set,
 * stopping at a duplicate key. Other tables refer to these texts by key only, so a key must be
 * spelled the same on both sides.
 */
using IdleGame;

namespace Simmer.DataGen;

/// <summary>
/// Every text the game shows, in simplified Chinese, English and traditional Chinese. "{0}"-style
/// placeholders only where the caller passes arguments; "\n" written out is a line break.
/// </summary>
internal static class TextTable
{
    // Dish k: short name, menu name.
    private static readonly (string Cn, string En, string Tc, string ShowCn, string ShowEn, string ShowTc)[] Dishes =
    [
        ("炒饭", "Fried Rice", "炒飯", "蛋炒饭", "Egg Fried Rice", "蛋炒飯"),
        ("饺子", "Dumplings", "餃子", "鲜肉饺子", "Pork Dumplings", "鮮肉餃子"),
        ("汤面", "Noodle Soup", "湯麵", "牛肉汤面", "Beef Noodle Soup", "牛肉湯麵"),
        ("包子", "Steamed Buns", "包子", "叉烧包", "Barbecue Pork Buns", "叉燒包"),
        ("烤鸭", "Roast Duck", "烤鴨", "脆皮烤鸭", "Crispy Roast Duck", "脆皮烤鴨"),
        ("火锅", "Hot Pot", "火鍋", "麻辣火锅", "Spicy Hot Pot", "麻辣火鍋"),
        ("糖醋鱼", "Sweet and Sour Fish", "糖醋魚", "松鼠糖醋鱼", "Crispy Sweet and Sour Fish", "松鼠糖醋魚"),
        ("龙虾", "Lobster", "龍蝦", "蒜蓉龙虾", "Garlic Lobster", "蒜蓉龍蝦"),
    ];

    /// <summary>
    /// The position is the restaurant's number: the first entry becomes RestaurantName_1 and the
    /// fifth RestaurantName_5. Inserting an entry in the middle renames the ones after it, so new
    /// restaurants belong at the end.
    /// </summary>
    private static readonly (string Cn, string En, string Tc)[] Restaurants =
    [
        ("街角小馆", "Corner Bistro", "街角小館"),
        ("海港食堂", "Harbour Canteen", "海港食堂"),
        ("山城火锅店", "Hillside Hot Pot", "山城火鍋店"),
        ("花园餐厅", "Garden Restaurant", "花園餐廳"),
        ("星空酒楼", "Starlight Banquet Hall", "星空酒樓"),
    ];

    /// <summary>
    /// The first eight cards follow the order of Dishes, so Card_Name_3 is the noodle card for dish
    /// 3. The four after them are not tied to a dish. Nothing checks this order: moving an entry
    /// still gives valid keys, but puts the wrong name on a card.
    /// </summary>
    private static readonly (string Cn, string En, string Tc)[] CardNames =
    [
        ("炒饭大师", "Fried Rice Master", "炒飯大師"),
        ("饺子大师", "Dumpling Master", "餃子大師"),
        ("汤面大师", "Noodle Master", "湯麵大師"),
        ("包子大师", "Bun Master", "包子大師"),
        ("烤鸭大师", "Duck Master", "烤鴨大師"),
        ("火锅大师", "Hot Pot Master", "火鍋大師"),
        ("糖醋大师", "Fish Master", "糖醋大師"),
        ("龙虾大师", "Lobster Master", "龍蝦大師"),
        ("金牌经理", "Star Manager", "金牌經理"),
        ("幸运星", "Lucky Star", "幸運星"),
        ("精打细算", "Penny Pincher", "精打細算"),
        ("招财猫", "Lucky Cat", "招財貓"),
    ];

    /// <summary>
    /// Entry k is the chef with ChefId k in SuperChefTable, whose favourite food is also k, and
    /// Fill pairs it with dish k for the description. The array must therefore not be longer than
    /// Dishes, or Fill reads past the end of that array. It should also cover each chef up to
    /// StationCount, because SuperChefTable writes a name key for each of them.
    /// </summary>
    private static readonly (string Cn, string En, string Tc)[] ChefNames =
    [
        ("阿明", "Ming", "阿明"),
        ("小美", "Mei", "小美"),
        ("老张", "Old Zhang", "老張"),
        ("胖虎", "Big Tiger", "胖虎"),
        ("花姐", "Sister Hua", "花姐"),
        ("铁锅王", "Wok King", "鐵鍋王"),
        ("鱼婆婆", "Granny Yu", "魚婆婆"),
        ("龙师傅", "Master Long", "龍師傅"),
    ];

    /// <summary>
    /// Each row holds the full key followed by simplified Chinese, English and traditional Chinese.
    /// The placeholders of a row must agree across the three languages, though their place in the
    /// sentence may differ, as in "{0}级解锁" and "Unlocks at Lv. {0}". Numbers typed into a text do
    /// not follow the tables: Store_Name_30mInstantCash says 30 minutes because StoreTable gives
    /// that item a reward of 1800, so both must be changed together. The order of rows is free,
    /// since Fill sorts them.
    /// </summary>
    private static readonly (string Key, string Cn, string En, string Tc)[] Fixed =
    [
        // The loading panel.
        ("Loading_Tagline", "做菜、上菜、生意兴隆！", "Cook, serve, grow!", "做菜、上菜、生意興隆！"),
        // Shared labels.
        ("Base_Level", "等级 {0}", "Lv. {0}", "等級 {0}"),
        ("Base_Max", "已满级", "Max", "已滿級"),
        ("Base_Max1", "最大", "Max", "最大"),
        ("Base_Unlock", "解锁", "Unlock", "解鎖"),
        ("Base_Upgrade", "升级", "Upgrade", "升級"),
        ("Base_Upgrade1", "升级", "Level Up", "升級"),
        ("Base_Claim", "领取", "Claim", "領取"),
        ("Base_Completed", "已完成", "Completed", "已完成"),
        ("Card_Level_Name", "等级", "Lv. ", "等級"),
        ("CardView_Tip1", "未解锁", "Locked", "未解鎖"),
        // Upgrade panels.
        ("UpgradeBase_Tip1", "超级升级", "Mega Upgrade", "超級升級"),
        ("UpgradeBase_Tip2", "{0}级解锁", "Unlocks at Lv. {0}", "{0}級解鎖"),
        ("ManagerUpgrade_Tip_1", "容量 +", "Capacity +", "容量 +"),
        ("ManagerUpgrade_Tip_2", "-", "-", "-"),
        // Boosts.
        ("AdBoost_Tip_1", "收益 x{0}", "Income x{0}", "收益 x{0}"),
        ("View_Static_Boost_Tip1", "双倍收益", "Double Income", "雙倍收益"),
        ("View_Static_Boost_Tip2", "观看视频，所有收益翻倍4小时。每看一次视频再加4小时，最多24小时。",
            "Watch a video to double all income for 4 hours. Each video adds 4 more hours, up to 24 hours.",
            "觀看影片，所有收益翻倍4小時。每看一次影片再加4小時，最多24小時。"),
        ("View_Static_Boost_Tip3", "观看视频", "Watch Video", "觀看影片"),
        ("View_Static_Boost_Tip5", "延长时间", "Add Time", "延長時間"),
        ("SpeedManager_Tip_1", "观看视频，经理的速度提升到{0}，持续5分钟。", "Watch a video: the manager drives at {0} speed for 5 minutes.",
            "觀看影片，經理的速度提升到{0}，持續5分鐘。"),
        ("View_Static_Manager_Tip1", "经理加速", "Speed Up Manager", "經理加速"),
        ("View_Static_Manager_Tip2", "加速", "Speed Up", "加速"),
        // Offline earnings.
        ("View_Static_Offline_Tip1", "欢迎回来！", "Welcome Back!", "歡迎回來！"),
        ("View_Static_Offline_Tip2", "你不在的时候，餐厅赚到了：", "While you were away, your restaurant earned:", "你不在的時候，餐廳賺到了："),
        ("View_Static_Offline_Tip3", "离线收益最多计算2小时", "Earnings count for up to 2 hours away", "離線收益最多計算2小時"),
        ("View_Static_Offline_Tip4", "领取", "Collect", "領取"),
        ("View_Static_Offline_Tip5", "双倍领取", "Collect x2", "雙倍領取"),
        // Station unlock with diamonds.
        ("View_Static_FoodUnlock_Tip1", "钻石解锁", "Unlock with Diamonds", "鑽石解鎖"),
        ("View_Static_FoodUnlock_Tip2", "要花费钻石立即解锁这个厨位吗？", "Spend diamonds to unlock this station now?", "要花費鑽石立即解鎖這個廚位嗎？"),
        // Spend-diamonds popup and income help.
        ("View_Static_Diamond_GoStore", "获取钻石", "Get Diamonds", "獲取鑽石"),
        ("View_Static_Income_Tip1", "收入说明", "Income", "收入說明"),
        ("View_Static_Income_Tip2", "仪表比较你的收入和厨位用现有菜品能达到的最高收入。把最贵的菜交给最好的厨位：达到90%以上并且至少有两道菜时，菜单加成让收入提高20%。",
            "The meter compares your income with the most your stations could earn with your dishes. Put your priciest dishes on your best stations: at 90% or more, with at least two dishes, the menu bonus raises your income by 20%.",
            "儀表比較你的收入和廚位用現有菜品能達到的最高收入。把最貴的菜交給最好的廚位：達到90%以上並且至少有兩道菜時，菜單加成讓收入提高20%。"),
        ("View_Static_Income_Tip3", "经理运不完金币时，显示的是经理带回的收入：升级经理吧。",
            "When the manager cannot carry all the coins, the income shown is what the manager brings in: upgrade the manager.",
            "經理運不完金幣時，顯示的是經理帶回的收入：升級經理吧。"),
        // Upgrade sheets and the dish menu.
        ("View_Static_Upgrade_Level", "等级", "Level", "等級"),
        ("View_Static_Upgrade_DishValue", "每份菜的收入", "Income per dish", "每份菜的收入"),
        ("View_Static_Upgrade_Manager", "经理", "Manager", "經理"),
        ("View_Static_Upgrade_Capacity", "运载量", "Capacity", "運載量"),
        ("View_Static_Upgrade_WalkTime", "往返时间", "Round trip", "往返時間"),
        ("View_Static_Upgrade_LoadTime", "装载时间", "Loading time", "裝載時間"),
        ("View_Static_FoodMenu_Title", "菜单", "Menu", "菜單"),
        ("View_Static_FoodMenu_Locked", "研究后解锁", "Research to unlock", "研究後解鎖"),
        // Research.
        // Settings and story.
        ("View_Static_Setting_Title", "设置", "Settings", "設定"),
        ("View_Static_Setting_Music", "音乐", "Music", "音樂"),
        ("View_Static_Setting_Sound", "音效", "Sound", "音效"),
        ("View_Static_Setting_Language", "语言", "Language", "語言"),
        ("View_Static_Setting_RateUs", "给我们评分", "Rate Us", "給我們評分"),
        ("View_Static_Setting_Feedback", "意见反馈", "Feedback", "意見回饋"),
        ("View_Static_Story_Next", "继续", "Next", "繼續"),
        ("View_Static_Story_Skip", "跳过", "Skip", "跳過"),
        ("Story_Tip1", "奶奶的老餐馆已经空了很多年。", "Grandma's old restaurant has stood empty for years.", "奶奶的老餐館已經空了很多年。"),
        ("Story_Tip2", "你带着一个炉灶和一道菜谱，重新打开了它的大门。", "You open its doors again with one stove and one recipe.", "你帶著一個爐灶和一道菜譜，重新打開了它的大門。"),
        ("Story_Tip3", "做菜、赚钱、请厨师：每道新菜都会带来新客人。", "Cook, earn and hire: every new dish brings new guests.", "做菜、賺錢、請廚師：每道新菜都會帶來新客人。"),
        ("Story_Tip4", "让它成为全城最热闹的餐馆吧！", "Make it the busiest restaurant in town!", "讓它成為全城最熱鬧的餐館吧！"),
        ("View_Static_Research_Title", "菜品研究", "Dishes", "菜品研究"),
        ("View_Static_Research_Btn", "研究", "Research", "研究"),
        ("Research_Tip1", "研究可以提高菜品的售价", "Research raises the price of the dish", "研究可以提高菜品的售價"),
        ("View_Static_Research_Tip6", "立即完成", "Finish Now", "立即完成"),
        ("View_Static_Research_Tip7", "要花费钻石立即完成研究吗？", "Spend diamonds to finish the research now?", "要花費鑽石立即完成研究嗎？"),
        ("View_Static_Research_Tip8", "加速研究", "Speed Up Research", "加速研究"),
        // Achievements, chests and cards.
        ("View_Static_Achievement_Tip1", "成就", "Achievements", "成就"),
        ("View_Static_Achievement_Tip2", "总成就", "Overall", "總成就"),
        ("View_Static_Achievement_Tip3", "餐厅成就", "Restaurant", "餐廳成就"),
        ("View_Static_Chest_Tip1", "厨师卡牌", "Chef Cards", "廚師卡牌"),
        ("View_Static_Chest_Tip2", "卡牌", "Cards", "卡牌"),
        ("View_Static_Chest_Tip3", "宝箱", "Chests", "寶箱"),
        ("View_Static_Chest_Tip4", "打开", "Open", "打開"),
        ("View_Static_Chest_Tip5", "收下", "Collect", "收下"),
        ("View_Static_Chest_Tip7", "购买宝箱", "Buy Chest", "購買寶箱"),
        ("View_Static_Chest_Tip8", "要花费钻石打开这个宝箱吗？", "Spend diamonds to open this chest?", "要花費鑽石打開這個寶箱嗎？"),
        // Prestige.
        ("View_Static_Prestige_Tip2", "重生", "Reborn", "重生"),
        ("View_Static_Prestige_Tab", "超级厨师", "Super Chefs", "超級廚師"),
        ("View_Static_Prestige_Tip8", "餐厅重生", "Restaurant Reborn", "餐廳重生"),
        ("View_Static_Prestige_Tip1", "超级厨师", "Super Chefs", "超級廚師"),
        ("View_Static_Prestige_Tip17", "立即重生", "Reborn Now", "立即重生"),
        ("View_Static_Prestige_Tip3", "重生让餐厅从头开始：厨位、菜品、经理和金币都会重置。钻石、星星、研究等级、卡牌和超级厨师都会保留。",
            "Reborn starts your restaurant over: stations, dishes, the manager and coins reset. Diamonds, stars, research levels, cards and super chefs stay.",
            "重生讓餐廳從頭開始：廚位、菜品、經理和金幣都會重置。鑽石、星星、研究等級、卡牌和超級廚師都會保留。"),
        ("View_Static_Prestige_Tip4", "重生奖励", "Reborn Reward", "重生獎勵"),
        ("View_Static_Prestige_Tip5", "超级厨师加成", "Super Chef Bonus", "超級廚師加成"),
        ("View_Static_Prestige_Tip6", "花费金币，达到目标即可重生", "Spend coins to reach the reborn target", "花費金幣，達到目標即可重生"),
        ("View_Static_Prestige_Tip7", "免费重生", "Free Reborn", "免費重生"),
        ("View_Static_Prestige_Tip9", "保留餐厅", "Keep Restaurant", "保留餐廳"),
        ("View_Static_Prestige_Tip10", "基础奖励", "Base reward", "基礎獎勵"),
        ("View_Static_Prestige_Tip11", "卡牌加成", "Card bonus", "卡牌加成"),
        ("View_Static_Prestige_Tip12", "免费从头开始，或花费钻石领取同样的奖励并保留餐厅。",
            "Start over for free, or spend diamonds to take the same reward and keep your restaurant.",
            "免費從頭開始，或花費鑽石領取同樣的獎勵並保留餐廳。"),
        ("View_Static_Prestige_Tip13", "所有厨位收入", "All stations", "所有廚位收入"),
        ("View_Static_Prestige_Tip14", "拿手菜", "Favourite dish", "拿手菜"),
        ("View_Static_Prestige_Tip15", "厨位", "Station", "廚位"),
        // Store.
        ("StoreView_Package_7", "即时金币", "Instant Cash", "即時金幣"),
        ("StoreView_Package_9", "购买", "Buy", "購買"),
        ("StoreView_Title", "商店", "Store", "商店"),
        ("StoreView_Tab_Package", "礼包", "Packs", "禮包"),
        ("StoreView_Tab_Diamond", "钻石", "Diamonds", "鑽石"),
        ("StoreView_Tab_Coin", "金币", "Cash", "金幣"),
        ("StoreView_Tab_Free", "免费", "Free", "免費"),
        ("StoreView_Section_Package", "超值礼包", "Special Packs", "超值禮包"),
        ("StoreView_Package_Ad", "看视频免费领", "Free with videos", "看影片免費領"),
        ("StoreView_Limited", "限购一次", "One time", "限購一次"),
        // Tutorial.
        ("Guide_Talk_10_1", "欢迎来到你的餐厅！我们一起把它经营得红红火火吧。", "Welcome to your restaurant! Let's make it the busiest in town.", "歡迎來到你的餐廳！我們一起把它經營得紅紅火火吧。"),
        ("Guide_Talk_10_2", "敲一敲门口的鼓，马上招来顾客。", "Tap the drum by the door to call customers in right away.", "敲一敲門口的鼓，馬上招來顧客。"),
        ("Guide_Talk_10_3", "点一点餐桌，菜就上得更快。", "Tap a table to serve its dish faster.", "點一點餐桌，菜就上得更快。"),
        ("Guide_Talk_20_2", "选择“最大”，一次买下钱够的所有等级。", "Choose Max to buy every level you can afford at once.", "選擇「最大」，一次買下錢夠的所有等級。"),
        ("Guide_Talk_30_1", "金币够了！解锁第二个厨位吧。", "You have enough coins! Unlock a second station.", "金幣夠了！解鎖第二個廚位吧。"),
        ("Guide_Talk_40_2", "新厨位也要升级，每个厨位升级后都能赚得更多。", "Upgrade the new station too: every level makes it earn more.", "新廚位也要升級，每個廚位升級後都能賺得更多。"),
        ("Guide_Talk_50_2", "把最贵的菜交给最好的厨位，收益最高。", "Give your priciest dish to your best station for the top income.", "把最貴的菜交給最好的廚位，收益最高。"),
        ("Guide_Talk_60_1", "做得好！餐厅已经走上正轨，下面的按钮里还有更多功能。", "Well done! The restaurant is up and running. Find more in the buttons below.", "做得好！餐廳已經走上正軌，下面的按鈕裡還有更多功能。"),
        ("Guide_Talk_70_2", "免费宝箱可以打开了，里面有厨师卡牌！", "A free chest is ready, full of chef cards!", "免費寶箱可以打開了，裡面有廚師卡牌！"),
        ("Guide_Talk_80_2", "卡牌集齐了，解锁它来提升收益。", "You have enough copies. Unlock the card to boost your income.", "卡牌集齊了，解鎖它來提升收益。"),
        ("Guide_Talk_90_1", "完成主界面上的成就可以领取钻石。", "Complete the achievement on the main screen to claim diamonds.", "完成主畫面上的成就可以領取鑽石。"),
        ("Guide_Talk_100_2", "商店里每隔几小时就有免费钻石，记得来领！", "The store has free diamonds every few hours. Come back for them!", "商店裡每隔幾小時就有免費鑽石，記得來領！"),
        ("Guide_Talk_110_2", "花费的金币已经足够重生了。重生会重置餐厅，但能获得重生币来雇佣超级厨师。", "You have spent enough coins to be reborn. Rebirth resets the restaurant but pays tokens for super chefs.", "花費的金幣已經足夠重生了。重生會重置餐廳，但能獲得重生幣來僱用超級廚師。"),
        ("Guide_Talk_120_2", "用重生币雇佣第一位超级厨师，所有厨位的收益都会提高。", "Hire your first super chef with your tokens: every station earns more.", "用重生幣僱用第一位超級廚師，所有廚位的收益都會提高。"),
        // Card descriptions: dish and percentage; load and speed percentages; one percentage.
        ("Card_Des_Food", "{0}售价 +{1}", "{0} price +{1}", "{0}售價 +{1}"),
        ("Card_Des_Manager", "装载 +{0}，速度 +{1}", "Loading +{0}, speed +{1}", "裝載 +{0}，速度 +{1}"),
        ("Card_Des_SpecialMoney", "重生奖励 +{0}", "Reborn reward +{0}", "重生獎勵 +{0}"),
        ("Card_Des_ReduceCost", "厨位升级费用 -{0}", "Station upgrade cost -{0}", "廚位升級費用 -{0}"),
        ("Card_Des_Income", "全部收益 +{0}", "All income +{0}", "全部收益 +{0}"),
        // Chests.
        ("Chest_Name_1", "免费宝箱", "Free Chest", "免費寶箱"),
        ("Chest_Name_2", "金币宝箱", "Coin Chest", "金幣寶箱"),
        ("Chest_Name_3", "钻石宝箱", "Diamond Chest", "鑽石寶箱"),
        ("Chest_Name_4", "豪华宝箱", "Deluxe Chest", "豪華寶箱"),
        // Achievements: the target is {0}; for dish research the dish is {0} and the level {1}.
        ("Achievement_Name_ServeCustomer", "热情待客", "Warm Welcome", "熱情待客"),
        ("Achievement_Des_ServeCustomer", "服务{0}位顾客", "Serve {0} customers", "服務{0}位顧客"),
        ("Achievement_Name_ManageRestaurant", "用心经营", "Devoted Owner", "用心經營"),
        ("Achievement_Des_ManageRestaurant", "经营餐厅{0}天", "Run the restaurant on {0} days", "經營餐廳{0}天"),
        ("Achievement_Name_TapDrum", "击鼓迎客", "Drum Roll", "擊鼓迎客"),
        ("Achievement_Des_TapDrum", "敲鼓{0}次", "Tap the drum {0} times", "敲鼓{0}次"),
        ("Achievement_Name_TapTable", "手脚麻利", "Quick Hands", "手腳麻利"),
        ("Achievement_Des_TapTable", "点击餐桌{0}次", "Tap tables {0} times", "點擊餐桌{0}次"),
        ("Achievement_Name_AccumulateProfit", "财源广进", "Money Maker", "財源廣進"),
        ("Achievement_Des_AccumulateProfit", "累计赚取{0}金币", "Earn {0} coins in total", "累計賺取{0}金幣"),
        ("Achievement_Name_UnlockStation", "扩建厨房", "Growing Kitchen", "擴建廚房"),
        ("Achievement_Des_UnlockStation", "解锁{0}个厨位", "Unlock {0} stations", "解鎖{0}個廚位"),
        ("Achievement_Name_UnlockDish", "新菜上桌", "New on the Menu", "新菜上桌"),
        ("Achievement_Des_UnlockDish", "解锁{0}道菜品", "Unlock {0} dishes", "解鎖{0}道菜品"),
        ("Achievement_Name_HireChef", "名厨云集", "Star Chefs", "名廚雲集"),
        ("Achievement_Des_HireChef", "雇佣{0}位超级厨师", "Hire {0} super chefs", "僱用{0}位超級廚師"),
        ("Achievement_Name_UpgradeManager", "经理培训", "Manager Training", "經理培訓"),
        ("Achievement_Des_UpgradeManager", "升级经理{0}次", "Upgrade the manager {0} times", "升級經理{0}次"),
        ("Achievement_Name_UpgradeStations", "精益求精", "Always Better", "精益求精"),
        ("Achievement_Des_UpgradeStations", "升级厨位{0}次", "Upgrade stations {0} times", "升級廚位{0}次"),
        ("Achievement_Name_PrestigeMultipler", "明星厨房", "Star Kitchen", "明星廚房"),
        ("Achievement_Des_PrestigeMultipler", "超级厨师收益倍数达到x{0}", "Reach a super chef bonus of x{0}", "超級廚師收益倍數達到x{0}"),
        ("Achievement_Name_SilverMegaUpgradeStations", "白银厨房", "Silver Kitchen", "白銀廚房"),
        ("Achievement_Des_SilverMegaUpgradeStations", "将{0}个厨位超级升级到白银", "Mega upgrade {0} stations to silver", "將{0}個廚位超級升級到白銀"),
        ("Achievement_Name_GoldMegaUpgradeStations", "黄金厨房", "Gold Kitchen", "黃金廚房"),
        ("Achievement_Des_GoldMegaUpgradeStations", "将{0}个厨位超级升级到黄金", "Mega upgrade {0} stations to gold", "將{0}個廚位超級升級到黃金"),
        ("Achievement_Name_MegaUpgradeManager", "豪华座驾", "Dream Car", "豪華座駕"),
        ("Achievement_Des_MegaUpgradeManager", "超级升级经理{0}次", "Mega upgrade the manager {0} times", "超級升級經理{0}次"),
        ("Achievement_Name_UpgradeDish", "{0}专家", "{0} Expert", "{0}專家"),
        ("Achievement_Des_UpgradeDish", "把{0}研究到{1}级", "Research {0} to level {1}", "把{0}研究到{1}級"),
        // Store items.
        ("Store_Name_FreeIngotDaily", "免费钻石", "Free Diamonds", "免費鑽石"),
        ("Store_Des_FreeIngotDaily", "每隔一段时间就能免费领取钻石", "Free diamonds every few hours", "每隔一段時間就能免費領取鑽石"),
        ("Store_Name_30mInstantCash", "30分钟收益", "30 Minutes of Income", "30分鐘收益"),
        ("Store_Des_30mInstantCash", "立即获得30分钟的金币收益", "Get 30 minutes of income at once", "立即獲得30分鐘的金幣收益"),
        ("Store_Name_2hInstantCash", "2小时收益", "2 Hours of Income", "2小時收益"),
        ("Store_Des_2hInstantCash", "立即获得2小时的金币收益", "Get 2 hours of income at once", "立即獲得2小時的金幣收益"),
        ("Store_Name_6hInstantCash", "6小时收益", "6 Hours of Income", "6小時收益"),
        ("Store_Des_6hInstantCash", "立即获得6小时的金币收益", "Get 6 hours of income at once", "立即獲得6小時的金幣收益"),
        ("Store_Name_StarterPackage", "新手礼包", "Starter Pack", "新手禮包"),
        ("Store_Des_StarterPackage", "钻石加金币，开张大吉", "Diamonds and coins for a flying start", "鑽石加金幣，開張大吉"),
        ("Store_Name_StarterPackageXL", "超值新手礼包", "Super Starter Pack", "超值新手禮包"),
        ("Store_Des_StarterPackageXL", "更多钻石，更多金币", "More diamonds, more coins", "更多鑽石，更多金幣"),
        ("Store_Name_BoomingBusinessPackage", "生意兴隆礼包", "Booming Business Pack", "生意興隆禮包"),
        ("Store_Des_BoomingBusinessPackage", "大把钻石和半天的收益", "A pile of diamonds and half a day of income", "大把鑽石和半天的收益"),
    ];

    /// <summary>
    /// Each number is used twice, as the end of the key and as the amount shown to the player. The
    /// numbers must match the Diamond items of StoreTable: its Sku "Diamond80" asks for
    /// Store_Name_Diamond80 and Store_Des_Diamond80, which exist only because 80 is listed here. A
    /// new diamond pack needs an entry in both places.
    /// </summary>
    private static readonly int[] DiamondPacks = [30, 80, 170, 360, 950, 2000];

    /// <summary>
    /// Writes only to the language table and reads no other table of the set, so its place in
    /// Tables.Build does not matter. It expects that none of its keys are in the dictionary yet: a
    /// second call on the same set throws at the first key.
    /// </summary>
    public static void Fill(DataConfigSet set)
    {
        // Starts as a copy of Fixed, so the generated rows extend this list and leave the static
        // array as it was for a later call.
        var rows = new List<(string Key, string Cn, string En, string Tc)>(Fixed);
        // Array positions start at 0 and keys at 1, hence i + 1 in the keys below: Dishes[0] gives
        // Food_Name_1 and Food_Show_Name_1, and Dishes[7] gives the pair that ends in 8.
        for (var i = 0; i < Dishes.Length; i++)
        {
            var d = Dishes[i];
            // The short name, which is also the one built into the chef descriptions further down.
            // Changing "Fried Rice" here therefore changes the text of chef 1 as well.
            rows.Add(("Food_Name_" + (i + 1), d.Cn, d.En, d.Tc));
            // The longer menu name has its own key, so dish 1 is "Fried Rice" under one key and
            // "Egg Fried Rice" under the other.
            rows.Add(("Food_Show_Name_" + (i + 1), d.ShowCn, d.ShowEn, d.ShowTc));
        }
        // The array's length decides how many restaurant keys exist, so adding a name above is
        // enough to create its row.
        for (var i = 0; i < Restaurants.Length; i++)
            rows.Add(("RestaurantName_" + (i + 1), Restaurants[i].Cn, Restaurants[i].En, Restaurants[i].Tc));
        // Only names are numbered per card. The descriptions are shared templates in Fixed, such
        // as Card_Des_Food, whose placeholders are filled in later with the dish and the
        // percentage.
        for (var i = 0; i < CardNames.Length; i++)
            rows.Add(("Card_Name_" + (i + 1), CardNames[i].Cn, CardNames[i].En, CardNames[i].Tc));
        // The loop is bounded by ChefNames but also reads Dishes at the same index, so a ninth
        // chef without a ninth dish would throw an IndexOutOfRangeException.
        for (var i = 0; i < ChefNames.Length; i++)
        {
            // The dish at the chef's own index is the favourite one, the same pairing that
            // SuperChefTable makes by casting the chef number to TypeOfFood. If one side is
            // reordered, the description names a dish that the chef's bonus does not apply to.
            var d = Dishes[i];
            // SuperChefTable builds the same key from "SuperChef_Name_" and its ChefId, which runs
            // from 1, so prefix and numbering have to stay equal in both classes.
            rows.Add(("SuperChef_Name_" + (i + 1), ChefNames[i].Cn, ChefNames[i].En, ChefNames[i].Tc));
            // The dish name is inserted now, not through a placeholder at run time: chef 1 gets
            // the finished text "Best at Fried Rice". Each language takes the short name from its
            // own column, so a translation changed in Dishes reaches this sentence too.
            rows.Add(("SuperChef_Des_" + (i + 1), $"最拿手的是{d.Cn}", $"Best at {d.En}", $"最拿手的是{d.Tc}"));
        }
        // Adds a name and a description for each pack. The other store items have theirs in Fixed,
        // because their names cannot be derived from a number.
        foreach (var n in DiamondPacks)
        {
            // For 2000 this gives the key Store_Name_Diamond2000 and the English text "2000
            // Diamonds". The number is written without a thousands separator, which the key relies
            // on to match the Sku.
            rows.Add(($"Store_Name_Diamond{n}", $"{n}钻石", $"{n} Diamonds", $"{n}鑽石"));
            // The wording is the same for each pack, yet each needs its own row because StoreTable
            // forms the description key from the Sku.
            rows.Add(($"Store_Des_Diamond{n}", "观看视频就能获得钻石", "Watch videos to earn diamonds", "觀看影片就能獲得鑽石"));
        }

        // Ordinal key order keeps the asset stable whatever order the rows were written in.
        var map = set.IdleLanguageDataConfig.LanguageDataConfig.dictionary;
        // Ordinal comparison goes by character code and does not depend on the machine's culture.
        // The result is not numeric order: Card_Name_10 comes before Card_Name_2, and the
        // StoreView_ keys come before the Store_ keys because "V" has a lower code than "_".
        foreach (var (key, cn, en, tc) in rows.OrderBy(r => r.Key, StringComparer.Ordinal))
        {
            // TryAdd leaves the first text in place and returns false for a repeated key, whether
            // it comes from two rows of Fixed or from a fixed and a generated row. The exception
            // names the key and ends the build. Tables.WriteAll builds the whole set before it
            // writes its first asset, so a duplicate leaves the existing JSON files unchanged.
            if (!map.TryAdd(key, new IdleLanguageModel { Key = key, CN = cn, EN = en, TC = tc }))
                throw new InvalidOperationException($"Text key '{key}' is written twice.");
        }
    }
}
