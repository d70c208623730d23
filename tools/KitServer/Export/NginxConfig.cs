using System.Globalization;
using System.Text;

namespace CityFare.KitServer.Export;

/// <summary>
/// The nginx configuration of an export: a site file (maps and a server block, for nginx's http context)
/// that serves exactly the kit's addresses, and a small main file that runs the site on its own.
/// </summary>
internal static class NginxConfig
{
    // The shapes the kit server answers, with its name rule for the part taken from the address: a package name
    // (the length limit is left to the file system: longer names are not exported).
    private const string Name = "[A-Za-z][A-Za-z0-9_]*(\\.[A-Za-z][A-Za-z0-9_]*)+";

    /// <summary>Runs with <c>nginx -p EXPORT/nginx/ -c nginx.conf -e logs/error.log</c>, as any user.</summary>
    public const string Standalone = """
        # Serves this export on its own:  nginx -p EXPORT/nginx/ -c nginx.conf -e logs/error.log
        # (EXPORT is the export folder; stop it with the same command and -s quit). Logs and the pid go
        # under EXPORT/nginx/. For an nginx that is already running, include cityfare-kit.conf in its
        # http block instead.
        worker_processes auto;
        pid run/nginx.pid;
        error_log logs/error.log;

        events {
            worker_connections 1024;
        }

        http {
            log_format kit '$remote_addr [$time_local] "$request" $status $body_bytes_sent "$sent_http_content_encoding" "$http_user_agent"';
            access_log logs/access.log kit;
            client_body_temp_path run/client_body;
            proxy_temp_path run/proxy;
            fastcgi_temp_path run/fastcgi;
            uwsgi_temp_path run/uwsgi;
            scgi_temp_path run/scgi;
            sendfile on;
            tcp_nopush on;
            keepalive_timeout 65;
            keepalive_requests 10000;
            server_tokens off;
            include cityfare-kit.conf;
        }

        """;

    /// <summary>Paths go into the configuration quoted; these characters would end the quote or start a variable.</summary>
    public static void CheckPath(string path)
    {
        if (path.Any(c => c is '"' or '\\' or '$' or '\'' || char.IsControl(c)))
        {
            throw new InvalidDataException($"The export folder {path} holds a quote, backslash, dollar sign or control character; nginx cannot be pointed at it safely. Choose a plain path.");
        }
    }

    public static string Site(string root, NginxListen listen, Answers groups, Answers switches)
    {
        CheckPath(root);
        var answers = Path.Combine(root, "nginx", "answers");
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"""
            # CityFare kit documents, written by the kit server's --export-static. Export again after editing the
            # data folder: the .gz copies and the maps below are made from it. Include this file in nginx's
            # http block (e.g. from /etc/nginx/conf.d/), or run nginx.conf beside it.

            # Group and cross-promotion switch per app: the query's unique_identifier picks an answer file.
            # Exact, case-sensitive matches, as the kit server answers; unlisted apps get default.txt.

            """);
        AppendMap(text, "cityfare_group_answer", groups);
        AppendMap(text, "cityfare_switch_answer", switches);
        text.Append(CultureInfo.InvariantCulture, $$"""
            server {
                listen {{listen.Text}};
                server_name _;
                root "{{root}}";

                types {
                    application/json json;
                    image/png png;
                    image/jpeg jpg;
                    text/plain txt;
                }
                default_type application/octet-stream;
                charset utf-8;
                charset_types application/json text/plain;

                # Documents go out compressed to clients that accept gzip: the .gz copies as they are,
                # anything else compressed on the fly. Vary lets a cache in front keep both forms.
                gzip on;
                gzip_static on;
                gzip_vary on;
                gzip_types application/json text/plain;
                gzip_min_length 256;

                location ~ "^/(AdsMediation|RkAnalytics)/{{Name}}\.json$" {
                    limit_except GET { deny all; }
                    add_header Cache-Control "no-cache";
                }
                location = /CrossPromotion/MoreApps.json {
                    limit_except GET { deny all; }
                    add_header Cache-Control "no-cache";
                }
                location ~ "^/CrossPromotion/(Icons/{{Name}}\.png|Interstitials/{{Name}}\.jpg)$" {
                    limit_except GET { deny all; }
                    add_header Cache-Control "max-age=3600";
                }
                location = /CrossPromotion/GroupsController.php {
                    limit_except GET { deny all; }
                    root "{{answers}}";
                    try_files /groups/$cityfare_group_answer.txt =500;
                    add_header Cache-Control "no-cache";
                }
                location = /CrossPromotion/EnableController.php {
                    limit_except GET { deny all; }
                    root "{{answers}}";
                    try_files /switches/$cityfare_switch_answer.txt =500;
                    add_header Cache-Control "no-cache";
                }
                # Nothing else of the folder is served: no listings, no configuration, no answer files by name.
                location / {
                    return 404;
                }
            }

            """);
        return text.ToString();
    }

    private static void AppendMap(StringBuilder text, string variable, Answers answers)
    {
        text.Append(CultureInfo.InvariantCulture, $"map $arg_unique_identifier ${variable} {{\n    default {Answers.DefaultName};\n");
        foreach (var (app, file) in answers.Apps)
        {
            // Plain map keys are matched without regard to case; a regular expression keeps the match exact.
            text.Append(CultureInfo.InvariantCulture, $"    \"~^{app.Replace(".", "\\.", StringComparison.Ordinal)}$\" {file};\n");
        }
        text.Append("}\n\n");
    }
}
