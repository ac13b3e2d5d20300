namespace Pelio;

public static partial class PelioLanguage
{
    // The ids in the order of the table; the Chinese table skips the rule title.
    private static string[] TextIds() =>
    [
        "CenterCanvas_ItemDetail_TopText",
        "CenterCanvas_ItemDetail_ClickButton",
        "CenterCanvas_PelioPanel_Title",
        "CenterCanvas_PelioPanel_Text",
        "CenterCanvas_PelioPanel_Account_Placeholder",
        "CenterCanvas_PelioPanel_Email_Placeholder",
        "CenterCanvas_PelioPanel_SubmitButton",
        "CenterCanvas_SuccessPanel_Title",
        "CenterCanvas_SuccessPanel_Text",
        "CenterCanvas_FailPanel_SubmitError_Title",
        "CenterCanvas_FailPanel_ServerNoResponse",
        "CenterCanvas_FailPanel_InputError",
        "CenterCanvas_FailPanel_PayPalFormatError",
        "CenterCanvas_FailPanel_EmailFormatError",
        "CollectCanvas_TopText",
        "CollectCanvas_Adbutton",
        "CollectCanvas_NoThanks",
        "CenterCanvas_ConditionText_Amount",
        "CenterCanvas_TargetAmount_TipsAmount",
        "CenterCanvas_TargetAmount_TipsAmount_Success",
        "CenterCanvas_TargetAmount_MiddleTips",
        "CenterCanvas_TargetAmount_TopTitle",
        "CenterCanvas_TargetAmount_RuleTitle",
        "CenterCanvas_TargetAmount_RuleContent",
    ];

    // "$" marks where the caller puts an amount. Looked up at each call rather than kept in a built
    // dictionary: a switch on the id allocates nothing and needs no start-up.
    private static string? English(string textId) => textId switch
    {
        "CenterCanvas_ItemDetail_TopText" => "It will be delivered within 72h",
        "CenterCanvas_ItemDetail_ClickButton" => "Redeem",
        "CenterCanvas_PelioPanel_Title" => "Redeem",
        "CenterCanvas_PelioPanel_Text" => "Please enter your PayPal account and email address",
        "CenterCanvas_PelioPanel_Account_Placeholder" => "PayPal Account",
        "CenterCanvas_PelioPanel_Email_Placeholder" => "Email Address",
        "CenterCanvas_PelioPanel_SubmitButton" => "Submit",
        "CenterCanvas_SuccessPanel_Title" => "Submitted",
        "CenterCanvas_SuccessPanel_Text" => "Your redeem request has been submitted",
        "CenterCanvas_FailPanel_SubmitError_Title" => "Fail to submit",
        "CenterCanvas_FailPanel_ServerNoResponse" => "Server not responding",
        "CenterCanvas_FailPanel_InputError" => "Input error",
        "CenterCanvas_FailPanel_PayPalFormatError" => "Incorrect PayPal account format. It should be user@example.com aaa",
        "CenterCanvas_FailPanel_EmailFormatError" => "Incorrect email address format. It should be user@example.com",
        "CollectCanvas_TopText" => "Congratulations",
        "CollectCanvas_Adbutton" => "Collect",
        "CollectCanvas_NoThanks" => "No, thanks",
        "CenterCanvas_ConditionText_Amount" => "cash need to reached $",
        "CenterCanvas_TargetAmount_TipsAmount" => "You need to have $ USD to cash out.",
        "CenterCanvas_TargetAmount_TipsAmount_Success" => "You can cash out right now.",
        "CenterCanvas_TargetAmount_MiddleTips" => "$ more to cash out",
        "CenterCanvas_TargetAmount_TopTitle" => "BANLANCE",
        "CenterCanvas_TargetAmount_RuleTitle" => "Rule",
        "CenterCanvas_TargetAmount_RuleContent" => "1. A certain amount of cash will be rewarded when reached the required level.\n\n2. Cash rewards remain accumulation and can be cashed out or redeemed for Amazon gift cards when aggregate of cash reaches a certain amount.\n\n3. The cash rewards can be cashed out by PayPal or exchanged into Amazon Gift Card after it reaches the cash-out standard.\n\n4. We own the right of final interpretation and the cash reward supplies by relevant Game App. Apple (Apple Inc) is not a sponsor.",
        _ => null,
    };

    // It has no rule title; GetText falls back to the English one.
    private static string? Chinese(string textId) => textId switch
    {
        "CenterCanvas_ItemDetail_TopText" => "将会在72小时内送达",
        "CenterCanvas_ItemDetail_ClickButton" => "兑 换",
        "CenterCanvas_PelioPanel_Title" => "兑 换",
        "CenterCanvas_PelioPanel_Text" => "请输入PayPal账号和联系邮箱",
        "CenterCanvas_PelioPanel_Account_Placeholder" => "Paypal账号邮箱",
        "CenterCanvas_PelioPanel_Email_Placeholder" => "联系邮箱",
        "CenterCanvas_PelioPanel_SubmitButton" => "提交",
        "CenterCanvas_SuccessPanel_Title" => "提 交 成 功",
        "CenterCanvas_SuccessPanel_Text" => "你的兑换请求已经提交",
        "CenterCanvas_FailPanel_SubmitError_Title" => "提 交 失 败",
        "CenterCanvas_FailPanel_ServerNoResponse" => "服务器没响应",
        "CenterCanvas_FailPanel_InputError" => "输 入 错 误",
        "CenterCanvas_FailPanel_PayPalFormatError" => "paypal账号格式不正确，要求格式为 user@example.com",
        "CenterCanvas_FailPanel_EmailFormatError" => "Email格式不正确，要求格式为 user@example.com",
        "CollectCanvas_TopText" => "恭 喜 大 吉",
        "CollectCanvas_Adbutton" => "收 集",
        "CollectCanvas_NoThanks" => "谢 谢 不 用 了",
        "CenterCanvas_ConditionText_Amount" => "需要金钱达到$",
        "CenterCanvas_TargetAmount_TipsAmount" => "你需要 $ USD 才能提取.",
        "CenterCanvas_TargetAmount_TipsAmount_Success" => "你现在就可以提取!!",
        "CenterCanvas_TargetAmount_MiddleTips" => "你还需要 $ 才能提取",
        "CenterCanvas_TargetAmount_TopTitle" => "兑 换",
        "CenterCanvas_TargetAmount_RuleContent" => "1. 中文xxxx\n2.xxxx\n3.xxx",
        _ => null,
    };
}
