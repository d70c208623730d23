using System.Net;
using System.Text;

namespace CityFare.KitServer.Tests;

public sealed class AddressTests : ServerTestBase
{
    [Theory]
    [InlineData("AdsMediation/com.cityfare.taxi.json", "application/json")]
    [InlineData("RkAnalytics/com.cityfare.taxi.json", "application/json")]
    [InlineData("CrossPromotion/MoreApps.json", "application/json")]
    [InlineData("CrossPromotion/Icons/com.cityfare.busrush.png", "image/png")]
    [InlineData("CrossPromotion/Interstitials/com.cityfare.busrush.jpg", "image/jpeg")]
    public async Task Each_kit_address_serves_its_file_with_its_content_type(string address, string mediaType)
    {
        RunningKitServer server = await StartAsync();

        using HttpResponseMessage response = await Client.GetAsync(server.BaseUrl + address);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(mediaType, response.Content.Headers.ContentType?.MediaType);
        Assert.Equal(Data.Bytes(address), await response.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData("GroupsController.php?unique_identifier=com.cityfare.taxi", "Group1")]
    [InlineData("GroupsController.php?unique_identifier=com.cityfare.parkingpro", "Group3")]
    [InlineData("GroupsController.php?unique_identifier=com.nobody.knows", "Unknown")]
    [InlineData("GroupsController.php?unique_identifier=", "Unknown")]
    [InlineData("GroupsController.php", "Unknown")]
    [InlineData("EnableController.php?unique_identifier=com.cityfare.taxi", "1")]
    [InlineData("EnableController.php?unique_identifier=com.cityfare.towtruck", "0")]
    [InlineData("EnableController.php?unique_identifier=com.nobody.knows", "0")]
    [InlineData("EnableController.php", "0")]
    public async Task Group_and_switch_queries_answer_the_mapped_text_and_a_non_group_for_unknown_apps(string query, string expected)
    {
        RunningKitServer server = await StartAsync();

        using HttpResponseMessage response = await Client.GetAsync(server.BaseUrl + "CrossPromotion/" + query);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal(expected, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Mapped_texts_are_served_byte_for_byte_and_edits_apply_without_a_restart()
    {
        RunningKitServer server = await StartAsync();
        string groupQuery = server.BaseUrl + "CrossPromotion/GroupsController.php?unique_identifier=com.cityfare.taxi";
        Assert.Equal("Group1", await Client.GetStringAsync(groupQuery));

        File.WriteAllText(Data.PathOf("CrossPromotion/AppGroups.json"), """{ "com.cityfare.taxi": "Group3\n" }""");

        Assert.Equal("Group3\n", await Client.GetStringAsync(groupQuery));
    }

    [Fact]
    public async Task A_missing_mapping_file_makes_every_app_unknown_and_a_broken_one_is_a_server_error()
    {
        StringWriter log = new();
        RunningKitServer server = await StartAsync(new KitServerOptions { DataDirectory = Data.DataDirectory, RequestLog = log });
        File.Delete(Data.PathOf("CrossPromotion/AppGroups.json"));
        File.WriteAllText(Data.PathOf("CrossPromotion/AppSwitches.json"), """{ "com.cityfare.taxi": 1 }""");

        string group = await Client.GetStringAsync(server.BaseUrl + "CrossPromotion/GroupsController.php?unique_identifier=com.cityfare.taxi");
        using HttpResponseMessage switchAnswer = await Client.GetAsync(server.BaseUrl + "CrossPromotion/EnableController.php?unique_identifier=com.cityfare.taxi");

        Assert.Equal("Unknown", group);
        Assert.Equal(HttpStatusCode.InternalServerError, switchAnswer.StatusCode);
        Assert.Contains("AppSwitches.json", log.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task An_identifier_given_twice_is_a_bad_request()
    {
        RunningKitServer server = await StartAsync();

        using HttpResponseMessage response = await Client.GetAsync(
            server.BaseUrl + "CrossPromotion/GroupsController.php?unique_identifier=com.cityfare.taxi&unique_identifier=com.other");

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Theory]
    [InlineData("AdsMediation/com.nobody.knows.json")]
    [InlineData("RkAnalytics/com.nobody.knows.json")]
    [InlineData("CrossPromotion/Icons/com.nobody.knows.png")]
    [InlineData("CrossPromotion/Interstitials/com.nobody.knows.jpg")]
    [InlineData("")]
    [InlineData("AdsMediation")]
    [InlineData("AdsMediation/")]
    [InlineData("CrossPromotion/")]
    [InlineData("CrossPromotion/Icons/")]
    [InlineData("CrossPromotion/AppGroups.json")]
    [InlineData("CrossPromotion/AppSwitches.json")]
    [InlineData("CrossPromotion/Icons/com.cityfare.busrush.jpg")]
    [InlineData("CrossPromotion/MoreApps.json/x")]
    [InlineData("adsmediation/com.cityfare.taxi.json")]
    [InlineData("AdsMediation/com.cityfare.taxi.JSON")]
    [InlineData("AdsMediation/com.cityfare.taxi.json/extra")]
    [InlineData("CrossPromotion/Group1/MoreApps.json")]
    [InlineData("secret.json")]
    [InlineData("favicon.ico")]
    public async Task Anything_but_a_kit_address_of_an_existing_file_is_not_found(string address)
    {
        RunningKitServer server = await StartAsync();

        using HttpResponseMessage response = await Client.GetAsync(server.BaseUrl + address);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.DoesNotContain(TempDataFolder.SecretMarker, await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("POST")]
    [InlineData("PUT")]
    [InlineData("DELETE")]
    [InlineData("PATCH")]
    [InlineData("HEAD")]
    [InlineData("OPTIONS")]
    public async Task Methods_other_than_GET_are_refused_even_on_kit_addresses(string method)
    {
        RunningKitServer server = await StartAsync();
        using HttpRequestMessage request = new(new HttpMethod(method), server.BaseUrl + MediationAddress)
        {
            Content = method is "POST" or "PUT" or "PATCH" ? new StringContent("{}", Encoding.UTF8, "application/json") : null,
        };

        using HttpResponseMessage response = await Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        Assert.Equal(["GET"], response.Content.Headers.Allow);
    }

    [Fact]
    public async Task A_base_path_moves_every_address_under_it()
    {
        RunningKitServer server = await StartAsync(new KitServerOptions { DataDirectory = Data.DataDirectory, BasePath = "kit/v1" });
        string root = server.BaseUrl[..(server.BaseUrl.Length - "kit/v1/".Length)];

        using HttpResponseMessage underBase = await Client.GetAsync(server.BaseUrl + MediationAddress);
        using HttpResponseMessage atRoot = await Client.GetAsync(root + MediationAddress);

        Assert.EndsWith("/kit/v1/", server.BaseUrl, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.OK, underBase.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, atRoot.StatusCode);
    }

    [Fact]
    public async Task The_server_listens_on_loopback_and_its_default_data_is_the_bundled_sample_data()
    {
        RunningKitServer server = await StartAsync(new KitServerOptions());

        using HttpResponseMessage response = await Client.GetAsync(server.BaseUrl + MediationAddress);

        Uri baseUri = new(server.BaseUrl);
        Assert.Equal("127.0.0.1", baseUri.Host);
        Assert.NotEqual(0, baseUri.Port);
        Assert.Equal("/", baseUri.AbsolutePath);
        Assert.Equal(Path.GetFullPath(KitServerOptions.DefaultDataDirectory), server.DataDirectory);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [Fact]
    public async Task Two_servers_run_side_by_side_on_different_ports()
    {
        RunningKitServer first = await StartAsync();
        RunningKitServer second = await StartAsync();

        Assert.NotEqual(first.BaseUrl, second.BaseUrl);
        Assert.Equal(Data.Bytes(MediationAddress), await Client.GetByteArrayAsync(second.BaseUrl + MediationAddress));
    }

    [Theory]
    [InlineData("/no/such/folder", "/")]
    [InlineData(null, "kit/../up")]
    [InlineData(null, "kit/%2e%2e")]
    public async Task Bad_options_are_refused_before_anything_listens(string? dataDirectory, string basePath)
    {
        KitServerOptions options = new() { DataDirectory = dataDirectory ?? Data.DataDirectory, BasePath = basePath };

        await Assert.ThrowsAsync<ArgumentException>(() => KitServerHost.StartAsync(options));
    }
}
