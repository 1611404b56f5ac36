/*
 * Turns one fixed array of rows, each a key with its wording in three languages, into the lookups
 * the rest of the game reads. RegisterAll runs Table once per language, so each pass picks one
 * column out of the same rows, and hands the resulting dictionary to Texts; that is the only way
 * the rows get there, so it has to run before a key is asked for. Keys and CodePoints read the
 * rows directly and work without registration. The rows are not written after the class is
 * initialised; the one state that changes is the registered flag, guarded by a lock.
 */
using Mowfield.Game.Core;

namespace Mowfield.Content.Shared.Language;

/// <summary>
/// Every word the screens show, in English, Chinese (simplified) and Vietnamese, by key. A label
/// built with the English text follows the chosen language by itself; texts made in code ask
/// <see cref="Texts"/> by key. The window's font is built from the characters used here.
/// </summary>
public static class StringTables
{
    // One row per key: English, Chinese, Vietnamese.
    private static readonly (string Key, string En, string Zh, string Vi)[] Rows =
    [
        // ---- the grass main menu and garage ----
        ("menu.tagline", "Cut the lawn. Collect gems.", "修剪草坪，收集宝石。", "Cắt cỏ. Nhặt đá quý."),
        ("menu.play", "PLAY", "开始", "CHƠI"),
        ("menu.garage", "GARAGE", "车库", "GARA"),
        ("menu.free", "FREE", "免费", "MIỄN PHÍ"),
        ("menu.rate", "RATE", "评分", "ĐÁNH GIÁ"),
        ("link.failed", "Couldn't open the browser", "无法打开浏览器", "Không mở được trình duyệt"),
        ("menu.story", "STORY", "故事", "CỐT TRUYỆN"),
        ("menu.loading", "Loading...", "加载中……", "Đang tải..."),
        ("garage.select", "SELECT", "选择", "CHỌN"),
        ("garage.selected", "SELECTED", "已选择", "ĐÃ CHỌN"),
        ("garage.buy", "BUY", "购买", "MUA"),
        ("garage.buyAll", "BUY ALL", "全部购买", "MUA HẾT"),
        ("garage.everyMachineLeft", "Every machine left", "剩下的所有机器", "Mọi máy còn lại"),
        ("garage.everyMachine", "Every machine, yours to mow with.", "所有机器，任你使用。", "Mọi máy, tha hồ cắt cỏ."),
        ("garage.yours", "Yours to mow with in every level.", "每一关都能用它割草。", "Dùng để cắt cỏ ở mọi màn."),
        ("garage.insteadOf", "Instead of {0} one by one.", "逐个购买需 {0}。", "Thay vì {0} khi mua lẻ."),
        ("garage.newMachine", "New machine", "新机器", "Máy mới"),
        ("dialog.sure", "Are you sure?", "确定吗？", "Bạn chắc chứ?"),
        ("dialog.pay", "Pay", "支付", "Trả"),
        ("dialog.gems", "gems", "宝石", "đá quý"),
        ("dialog.coins", "coins", "金币", "xu"),
        ("dialog.yes", "YES", "是", "CÓ"),
        ("dialog.no", "NO", "否", "KHÔNG"),
        ("dialog.ok", "OK", "好", "OK"),
        ("dialog.notEnoughGems", "Not enough gems", "宝石不足", "Không đủ đá quý"),
        ("dialog.mowOrWatch", "Mow more lawns or watch a video for free gems.", "多割些草坪，或观看视频获取免费宝石。", "Cắt thêm bãi cỏ hoặc xem video để nhận đá quý."),
        ("dialog.costs", "Costs", "需", "Cần"),
        ("dialog.notEnoughCoins", "Not enough coins", "金币不足", "Không đủ xu"),
        ("dialog.winForCoins", "Win story levels to earn coins.", "赢得故事关卡来赚取金币。", "Thắng màn cốt truyện để kiếm xu."),
        ("dialog.unlockLevel", "Unlock this level", "解锁这一关", "Mở khóa màn này"),
        ("dialog.everyLockedLevel", "Every locked level", "所有未解锁的关卡", "Mọi màn còn khóa"),
        ("dialog.levelForGood", "Yours to play whenever you like.", "随时都可以玩。", "Chơi bất cứ lúc nào."),

        // ---- the grass level ----
        ("level.paused", "Paused", "已暂停", "Tạm dừng"),
        ("level.resume", "Resume", "继续", "Tiếp tục"),
        ("level.restart", "Restart", "重新开始", "Chơi lại"),
        ("level.home", "Home", "主页", "Trang chủ"),
        ("level.complete", "Level Complete!", "过关！", "Qua màn!"),
        ("level.claim", "CLAIM", "领取", "NHẬN"),
        ("level.noThanks", "No, thanks", "不用了", "Không, cảm ơn"),
        ("level.enjoying", "Enjoying Mowfield?", "喜欢 Mowfield 吗？", "Bạn thích Mowfield?"),
        ("level.rateUs", "Rate us", "给我们评分", "Đánh giá"),
        ("level.later", "Later", "以后再说", "Để sau"),
        ("level.fieldClear", "FIELD CLEAR!", "草地清空！", "SẠCH CỎ!"),
        ("splash.tagline", "Cut. Collect. Upgrade.", "割草，收集，升级。", "Cắt. Nhặt. Nâng cấp."),
        ("splash.openingStore", "Opening the store...", "正在打开商店……", "Đang mở cửa hàng..."),

        // ---- the framework menu ----
        ("morvix.title", "MORVIX", "莫维克斯", "MORVIX"),
        ("morvix.tagline", "Take cover. Clear the yard.", "找好掩护，清理院子。", "Tìm chỗ nấp. Dọn sạch sân."),
        ("morvix.play", "PLAY", "开始", "CHƠI"),
        ("morvix.character", "CHARACTER", "角色", "NHÂN VẬT"),
        ("morvix.settings", "SETTINGS", "设置", "CÀI ĐẶT"),
        ("morvix.lawn", "LAWN", "草坪", "BÃI CỎ"),
        ("morvix.chooseMode", "Choose a mode", "选择模式", "Chọn chế độ"),
        ("morvix.storyMode", "STORY", "故事", "CỐT TRUYỆN"),
        ("morvix.casualMode", "CASUAL", "休闲", "THƯ GIÃN"),
        ("morvix.storyModeText", "Cover to cover past the guards", "在掩体间穿行，躲过守卫", "Nấp từng chỗ, vượt qua lính gác"),
        ("morvix.casualModeText", "Write, ride and sneak: short levels", "写作、赛马、潜行：短小关卡", "Viết, cưỡi ngựa, lẻn đi: màn ngắn"),
        ("morvix.chooseLevel", "CHOOSE LEVEL", "选择关卡", "CHỌN MÀN"),
        ("morvix.storyLevels", "STORY LEVELS", "故事关卡", "MÀN CỐT TRUYỆN"),
        ("morvix.casualLevels", "CASUAL LEVELS", "休闲关卡", "MÀN THƯ GIÃN"),
        ("morvix.level", "Level {0}", "第 {0} 关", "Màn {0}"),
        ("morvix.locked", "Locked", "未解锁", "Đã khóa"),
        ("morvix.buyLevel", "BUY", "购买", "MUA"),
        ("morvix.buyAllLevels", "BUY ALL", "全部购买", "MUA HẾT"),
        ("morvix.music", "Music", "音乐", "Nhạc"),
        ("morvix.sound", "Sound", "音效", "Âm thanh"),
        ("morvix.language", "Language", "语言", "Ngôn ngữ"),
        ("morvix.english", "English", "English", "English"),
        ("morvix.chinese", "中文", "中文", "中文"),
        ("morvix.vietnamese", "Tiếng Việt", "Tiếng Việt", "Tiếng Việt"),
        ("morvix.privacy", "Privacy", "隐私", "Riêng tư"),
        ("morvix.moreGames", "More games", "更多游戏", "Trò chơi khác"),
        ("morvix.rateUs", "RATE US", "给我们评分", "ĐÁNH GIÁ"),
        ("morvix.moreGamesButton", "MORE GAMES", "更多游戏", "GAME KHÁC"),

        // ---- the character modification screen ----
        ("customise.title.character", "CHARACTER", "角色", "NHÂN VẬT"),
        ("customise.title.weapon", "WEAPON", "武器", "VŨ KHÍ"),
        ("customise.tab.character", "HERO", "英雄", "NHÂN VẬT"),
        ("customise.tab.weapon", "GUNS", "枪械", "SÚNG"),
        ("customise.tab.glasses", "GLASSES", "眼镜", "KÍNH"),
        ("customise.tab.hair", "HAIR", "发型", "TÓC"),
        ("customise.tab.haircolour", "COLOUR", "发色", "MÀU TÓC"),
        ("customise.tab.eyes", "EYES", "眼睛", "MẮT"),
        ("customise.buy", "BUY", "购买", "MUA"),
        ("customise.buyAll", "BUY ALL", "全部购买", "MUA HẾT"),
        ("customise.select", "SELECT", "选择", "CHỌN"),
        ("customise.selected", "SELECTED", "已选择", "ĐÃ CHỌN"),
        ("customise.yes", "YES", "是", "CÓ"),
        ("customise.no", "NO", "否", "KHÔNG"),
        ("customise.ok", "OK", "好", "OK"),
        ("customise.bullets", "BULLETS", "子弹", "ĐẠN"),
        ("customise.confirm.title", "Are you sure?", "确定吗？", "Bạn chắc chứ?"),
        ("customise.confirm.pay", "Pay", "支付", "Trả"),
        ("customise.confirm.coins", "coins", "金币", "xu"),
        ("customise.confirm.one", "Yours in every story level.", "每个故事关卡都能用。", "Dùng được ở mọi màn cốt truyện."),
        ("customise.confirm.all", "Everything of this kind, yours.", "这一类的全部归你。", "Tất cả loại này là của bạn."),
        ("customise.confirm.allHeading", "Everything left", "剩下的全部", "Tất cả còn lại"),
        ("customise.confirm.insteadOf", "Instead of {0} one by one.", "逐个购买需 {0}。", "Thay vì {0} khi mua lẻ."),
        ("customise.short.title", "Not enough coins", "金币不足", "Không đủ xu"),
        ("customise.short.heading", "Win story levels to earn more coins.", "赢得故事关卡来赚取更多金币。", "Thắng màn cốt truyện để kiếm thêm xu."),

        // ---- the story catalogue's items, by kind and id (the English is the catalogue's name) ----
        ("character.1", "Rookie", "新兵", "Tân Binh"),
        ("character.2", "Scout", "侦察兵", "Trinh Sát"),
        ("character.3", "Brute", "壮汉", "Lực Sĩ"),
        ("character.4", "Medic", "医疗兵", "Quân Y"),
        ("character.5", "Agent", "特工", "Đặc Vụ"),
        ("character.6", "Runner", "跑者", "Người Chạy"),
        ("character.7", "Night Scout", "夜间侦察兵", "Trinh Sát Đêm"),
        ("weapon.1", "Pistol", "手枪", "Súng Lục"),
        ("weapon.2", "Revolver", "左轮手枪", "Súng Ru-lô"),
        ("weapon.3", "SMG", "冲锋枪", "Tiểu Liên"),
        ("weapon.4", "Rifle", "步枪", "Súng Trường"),
        ("weapon.5", "Shotgun", "霰弹枪", "Súng Săn"),
        ("bullet.1", "Brass", "黄铜", "Đồng Thau"),
        ("bullet.2", "Tracer", "曳光弹", "Đạn Vạch Đường"),
        ("bullet.3", "Plasma", "等离子", "Plasma"),
        ("bullet.4", "Toxic", "剧毒", "Độc"),
        ("glasses.1", "No glasses", "不戴眼镜", "Không kính"),
        ("glasses.2", "Round", "圆框", "Tròn"),
        ("glasses.3", "Square", "方框", "Vuông"),
        ("glasses.4", "Shades", "墨镜", "Kính râm"),
        ("hair.1", "Short", "短发", "Tóc ngắn"),
        ("hair.2", "Spiky", "刺猬头", "Tóc dựng"),
        ("hair.3", "Ponytail", "马尾", "Đuôi ngựa"),
        ("hair.4", "Mohawk", "莫西干", "Mohawk"),
        ("haircolour.1", "Brown", "棕色", "Nâu"),
        ("haircolour.2", "Black", "黑色", "Đen"),
        ("haircolour.3", "Blonde", "金色", "Vàng hoe"),
        ("haircolour.4", "Red", "红色", "Đỏ"),
        ("haircolour.5", "Blue", "蓝色", "Xanh dương"),
        ("haircolour.6", "Pink", "粉色", "Hồng"),
        ("eyes.1", "Brown", "棕色", "Nâu"),
        ("eyes.2", "Blue", "蓝色", "Xanh dương"),
        ("eyes.3", "Green", "绿色", "Xanh lá"),
        ("eyes.4", "Violet", "紫色", "Tím"),

        // ---- level objectives ----
        ("story.1.title", "First steps", "初次上阵", "Bước đầu"),
        ("story.1.text", "Two gunmen in the square. Take them down from cover.", "广场上有两名枪手。躲在掩体后击倒他们。", "Hai tay súng ở quảng trường. Hạ họ từ chỗ nấp."),
        ("story.2.title", "The lookout", "瞭望哨", "Trạm canh"),
        ("story.2.text", "A lookout sweeps the square. Stay out of its cone.", "一名哨兵在广场上巡视。别进入它的视线。", "Lính canh quét khắp quảng trường. Tránh xa tầm nhìn của nó."),
        ("story.3.title", "Market crowd", "集市人群", "Chợ đông người"),
        ("story.3.text", "Three covers across the market. Clear every one.", "集市上有三处掩体。逐一清理干净。", "Ba chỗ nấp khắp khu chợ. Dọn sạch từng chỗ."),
        ("story.4.title", "The night shift", "夜班守卫", "Ca trực đêm"),
        ("story.4.text", "Guards and a watchman hold the yard at dusk.", "黄昏时分，守卫和看守占据着货场。", "Lính gác và người canh giữ bãi kho lúc chạng vạng."),
        ("story.5.title", "Forklift alley", "叉车小巷", "Hẻm xe nâng"),
        ("story.5.text", "Patrols step between the forklifts. Time your shots.", "巡逻队在叉车之间走动。把握射击时机。", "Lính tuần đi giữa các xe nâng. Canh đúng lúc mà bắn."),
        ("story.6.title", "The loading bay", "装卸区", "Khu bốc hàng"),
        ("story.6.text", "Three waves between the crates. Keep your head down.", "货箱之间有三波敌人。注意隐蔽。", "Ba đợt địch giữa các thùng hàng. Cúi thấp đầu xuống."),
        ("story.7.title", "The foreman", "工头", "Quản đốc"),
        ("story.7.text", "Fight through the yard to the foreman himself.", "一路杀过货场，直取工头。", "Đánh xuyên bãi kho tới tận tay quản đốc."),
        ("story.8.title", "The antenna", "天线", "Cột ăng-ten"),
        ("story.8.text", "Agents guard the antenna. The dark hides their cones.", "特工守着天线。黑暗中很难看清他们的视线。", "Đặc vụ canh cột ăng-ten. Bóng tối che tầm nhìn của chúng."),
        ("story.9.title", "Water towers", "水塔", "Tháp nước"),
        ("story.9.text", "Four to a roof among the water towers.", "水塔之间，每个屋顶都有四名敌人。", "Bốn tên trên mỗi mái nhà giữa các tháp nước."),
        ("story.10.title", "The penthouse", "顶层公寓", "Căn hộ áp mái"),
        ("story.10.text", "The last roof: take the penthouse from its two bosses.", "最后的屋顶：从两名头目手中夺下顶层公寓。", "Mái nhà cuối cùng: chiếm căn hộ áp mái từ tay hai tên trùm."),
        ("story.11.title", "The deadline", "截止时间", "Hạn chót"),
        ("story.11.text", "Write the pages before the bell rings.", "在铃响之前写完所有页。", "Viết xong các trang trước khi chuông reo."),
        ("story.12.title", "The derby", "赛马会", "Cuộc đua ngựa"),
        ("story.12.text", "Beat the rival to the finish line.", "抢在对手之前冲过终点。", "Về đích trước đối thủ."),
        ("story.13.title", "The night watch", "守夜", "Canh đêm"),
        ("story.13.text", "Take the artefact without being seen.", "神不知鬼不觉地拿走文物。", "Lấy cổ vật mà không bị phát hiện."),
        ("story.14.title", "The signal fire", "信号火", "Lửa hiệu"),
        ("story.14.text", "Light the beacon over the harbour.", "点燃港口上方的信号灯。", "Thắp sáng đèn hiệu trên bến cảng."),
        // ---- the story level ----
        ("story.hold", "HOLD", "按住", "GIỮ"),
        ("story.tutorialShoot", "Hold the red button to lean out and shoot", "按住红色按钮，探身射击", "Giữ nút đỏ để nhô ra và bắn"),
        ("story.tutorialHide", "Let go to hide behind cover!", "松开就能躲回掩体后！", "Thả tay để nấp sau chỗ núp!"),
        ("story.failed", "Level Failed", "关卡失败", "Thất bại"),
        ("story.failedHint", "Hide when they shoot,\nstay out of the cones!", "敌人开枪时躲好，\n别走进视线范围！", "Nấp khi địch bắn,\nđừng lọt vào tầm nhìn!"),
        ("story.failedHint.writing", "Write while the teacher looks away:\nfill the pages before the bell!", "趁老师不看的时候写：\n铃响前写满所有页！", "Viết khi thầy cô quay đi:\nviết đầy trang trước khi chuông reo!"),
        ("story.failedHint.race", "Tap GALLOP faster\nto beat the rival to the line!", "更快地点击「冲刺」，\n抢在对手之前冲过终点！", "Bấm PHI NHANH nhanh hơn\nđể về đích trước đối thủ!"),
        ("story.failedHint.shot", "Shot while leaning out:\nhide when a bar turns orange!", "探身时被击中：\n血条变橙色时快躲好！", "Bị bắn khi nhô ra:\nnấp ngay khi thanh máu chuyển cam!"),
        ("story.failedHint.caught", "Spotted by a lookout:\nwait until the cone turns away!", "被哨兵发现了：\n等视线转开再走！", "Bị lính gác phát hiện:\nđợi tầm nhìn quay đi rồi hãy đi!"),
        ("story.next", "Next level", "下一关", "Màn tiếp theo"),
        ("story.allWon", "Every story level won!", "你已赢下全部故事关卡！", "Bạn đã thắng mọi màn cốt truyện!"),
        ("story.tryAgain", "Try again", "再试一次", "Thử lại"),

        // ---- the riding race ----
        ("race.gallop", "GALLOP", "冲刺", "PHI NHANH"),
        ("race.go", "GO!", "出发！", "CHẠY!"),
        ("race.first", "1st", "第一", "Hạng 1"),
        ("race.second", "2nd", "第二", "Hạng 2"),
        ("race.skip", "Tap to skip", "点击跳过", "Chạm để bỏ qua"),

        // ---- the writing level ----
        ("writing.write", "Write", "书写", "Viết"),
        ("writing.stop", "Stop", "停笔", "Dừng"),
        ("writing.secondsLeft", "seconds left", "秒剩余", "giây còn lại"),
        ("writing.pages", "{0} / {1} pages", "{0} / {1} 页", "{0} / {1} trang"),
        ("writing.done", "Done!", "写完了！", "Xong!"),
        ("writing.timeUp", "Time's up!", "时间到！", "Hết giờ!"),
        ("writing.caught", "Caught!", "被发现了！", "Bị bắt rồi!"),
        ("writing.rule", "Write while the teacher faces the board.\nStop the moment a red ! pops up!", "趁老师面向黑板时写字，\n红色！一出现就停笔！", "Viết khi thầy cô quay lên bảng.\nDừng ngay khi dấu ! đỏ hiện ra!"),
        ("writing.start", "Start", "开始写", "Bắt đầu"),

        // ---- the mission levels ----
        ("mission.take", "TAKE", "拿走", "LẤY"),
        ("mission.light", "LIGHT", "点燃", "THẮP"),
        ("mission.museum.take", "Take the golden mask", "拿走金面具", "Lấy chiếc mặt nạ vàng"),
        ("mission.museum.out", "Slip out by the far door", "从远处的门溜出去", "Lẻn ra bằng cửa phía xa"),
        ("mission.museum.cardTitle", "The night watch", "守夜", "Canh đêm"),
        ("mission.museum.cardText", "The mask is yours. Two more guards\nwatch the gallery: keep behind the\ncases, cross when the cones turn.",
            "面具到手了。画廊里还有两名守卫：\n躲在展柜后面，\n等视线转开再穿过去。", "Mặt nạ đã về tay. Còn hai lính gác\ntrong phòng tranh: nấp sau tủ kính,\nđợi tầm nhìn quay đi rồi băng qua."),
        ("mission.harbour.beacon", "Walk the pier and light the beacon", "走过码头，点亮信号火", "Đi hết cầu tàu, thắp lửa hiệu"),
        ("mission.harbour.boat", "Back to the boat!", "回到船上！", "Về thuyền thôi!"),
        ("mission.museum.failed", "Wait behind cover\ntill the cones turn away!", "躲在掩护后面，\n等视线转开！", "Nấp sau chỗ che\nđến khi tầm nhìn quay đi!"),
        ("mission.harbour.failed", "Mind the edge\nand the crane's crate!", "小心码头边缘\n和吊车的货箱！", "Coi chừng mép cầu\nvà thùng hàng của cần cẩu!"),
    ];

    /// <summary>
    /// Guards _registered and the registration it stands for. The object is private, so no code
    /// outside this class can hold the lock and stall RegisterAll. Keys and CodePoints do not take
    /// it, because they touch only Rows, which no method here writes to.
    /// </summary>
    private static readonly object Gate = new();
    /// <summary>
    /// Goes from false to true once and is not reset, so the tables are handed over a single time
    /// per process. Read and write it only while holding Gate: a read outside the lock could see
    /// false while another thread is still halfway through registering.
    /// </summary>
    private static bool _registered;

    /// <summary>Registers the three tables with <see cref="Texts"/>; repeated calls cost nothing.</summary>
    public static void RegisterAll()
    {
        // The lock covers the test, the three registrations and the flag together. If two threads
        // call at the same moment, the second waits here, then finds the flag set and leaves. So a
        // normal return means all three languages have been handed over, whichever thread did the
        // work. Testing the flag before the lock and not again inside would let both threads
        // register.
        lock (Gate)
        {
            // After the first success a call costs one lock and this test, with no dictionary
            // built. That lets any entry point call RegisterAll without knowing whether another
            // has already done so.
            if (_registered)
            {
                return;
            }
            // Table runs before Register is entered, so a bad row throws while Texts has received
            // nothing from this call. The English column also has to match wording written in
            // scene code: the splash builds its overlay label with the literal "Opening the
            // store..." and then localises it, and the splash.openingStore row holds exactly those
            // words. Change the two together, down to the dots, or the label no longer matches its
            // row.
            Texts.Register(Languages.English, Table(r => r.En));
            // The three dictionaries are separate objects built from the same rows, so they hold
            // the same set of keys: a key is present in all three languages or in none. For
            // "menu.play" the English table gives "PLAY", this one "开始" and the Vietnamese one
            // "CHƠI". A fourth language needs a new tuple field, a cell in each row, a Register
            // call here and a place in the CodePoints array.
            Texts.Register(Languages.Chinese, Table(r => r.Zh));
            Texts.Register(Languages.Vietnamese, Table(r => r.Vi));
            // Set last on purpose. If building or registering a table throws, the flag stays false
            // and the next call starts again from English instead of returning as if the work were
            // done. Setting it earlier would leave a language unregistered for the rest of the run
            // after one failure.
            _registered = true;
        }
    }

    /// <summary>Every key, in table order.</summary>
    public static IEnumerable<string> Keys
    {
        get
        {
            // Runs lazily: nothing happens until the caller enumerates, and each new enumeration
            // starts again at the first row, "menu.tagline". Keys come out as written, with no
            // check for repeats, so a duplicate shows up twice here, whereas Table would throw on
            // it.
            foreach (var r in Rows)
            {
                yield return r.Key;
            }
        }
    }

    /// <summary>Every character any table uses: the glyphs the window's font must hold.</summary>
    public static IReadOnlyCollection<int> CodePoints()
    {
        // A set because the same character occurs in many rows but is wanted once, and sorted so
        // the result comes out in ascending code point order however the rows are arranged. Moving
        // rows about therefore leaves the result unchanged.
        var set = new SortedSet<int>();
        // Only the wording is scanned, not the keys. Texts are read raw, so "Level {0}"
        // contributes the two braces and the zero, and a "\n" contributes code point 10. A value
        // put in place of {0} at run time adds nothing here; its characters are in the result only
        // if some row also contains them.
        foreach (var r in Rows)
        {
            // All three columns go into the one set, so the result does not depend on the language
            // chosen. A column left out of this array would still register and display through
            // Texts, but its characters would be missing from the result.
            foreach (var text in new[] { r.En, r.Zh, r.Vi })
            {
                // Steps by code point, not by char. "PLAY" moves 0, 1, 2, 3 and adds 80, 76, 65
                // and 89. A character above U+FFFF is stored as two chars, so at its first half
                // the step is 2; a step of 1 would land on the second half, where ConvertToUtf32
                // throws. At the last char IsSurrogatePair returns false, so the step is 1 and the
                // loop ends. An empty text adds nothing.
                for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
                {
                    // Throws on half of a surrogate pair standing alone, so a damaged text stops
                    // the scan instead of giving a code point no font can hold. An accent typed as
                    // a separate combining mark counts as its own code point beside its letter.
                    set.Add(char.ConvertToUtf32(text, i));
                }
            }
        }
        return set;
    }

    /// <summary>
    /// Builds the dictionary for one language; pick chooses the column. The tuple fields are all
    /// strings, so the compiler cannot notice two languages swapped within a row or a lambda that
    /// names the wrong field.
    /// </summary>
    private static Dictionary<string, string> Table(Func<(string Key, string En, string Zh, string Vi), string> pick)
    {
        // Ordinal comparison makes keys case-sensitive and independent of the device's culture:
        // "garage.buyAll" is found only with the capital A.
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var r in Rows)
        {
            // Add, unlike the indexer, throws on a repeated key, so a row pasted twice fails at
            // the first RegisterAll instead of silently replacing the earlier wording. Texts go in
            // unformatted: "writing.pages" keeps its {0} and {1}, so each translation of a row
            // needs the same placeholders.
            table.Add(r.Key, pick(r));
        }
        return table;
    }
}
