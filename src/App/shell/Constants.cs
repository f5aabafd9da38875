using App.Session;

namespace App.Shell;

public static partial class Constants
{
    // Read each time rather than fixed at compile time: the base address is a build setting that the environment
    // and the start-up may change.
    public static class URLS
    {
        public static string UserApi => BackendAddress.BaseUrl + "/api/v1/user";

        public static string TransactionApi => BackendAddress.BaseUrl + "/api/v1/transaction";
    }
}
