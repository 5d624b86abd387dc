-- The updater stage's entry module (updater/script/main). The host calls main with true on devices. It brings
-- the live content up to date, then names the game and hands over to the game stage.
--
-- The launch configuration ("AppConfig:" on the command line) may name a content server and the server's module
-- versions:  { "server": "http://127.0.0.1:8080/", "modules": { "brelk": "1.1" } }
-- Without a server the shipped content is made live and the game starts at once.
-- A short intro plays over the screen meanwhile; the game starts once it ended or was skipped. "intro": false turns
-- it off, "intro": true plays it even without a window (by default a run without one skips it).

local json = require 'updater.script.json'
local ui = require 'updater.script.ui'
local introPlayer = require 'updater.script.intro'

local GameName = "brelk"

-- The intro of this run; the hand-over to the game waits for it.
local intro = nil

local function readConfig()
    -- Modules run in the machine's globals, not in the entry chunk's environment, so read the host's copy.
    local text = Launcher.CommandLine
    if text == nil or text == "" then return {} end
    local ok, config = pcall(json.decode, text)
    if not ok or type(config) ~= "table" then
        Debug.LogWarning("[updater] launch configuration is not JSON: " .. tostring(config))
        return {}
    end
    return config
end

local function parseVersion(text)
    local major, minor = tostring(text):match("^(%d+)%.(%d+)$")
    if major == nil then return nil end
    return tonumber(major), tonumber(minor)
end

local function enterGame(screen)
    screen:progress(1)
    if intro ~= nil and not intro.done then screen:status("ready: the game starts after the intro") end
    local function handOver()
        screen:status("starting the game...")
        EnvHelper.GameName = GameName
        Launcher.Instance:CheckFinished("from-updater")
    end
    if intro ~= nil then intro:whenDone(handOver) else handOver() end
end

local function failed(screen, what, message)
    Debug.LogError("[updater] " .. what .. " failed: " .. tostring(message))
    screen:status(what .. " failed: " .. tostring(message) .. "  (press R to try again)")
    EnvHelper.MainBehaviour:StartCoroutine(function()
        while not Input.GetKeyDown(KeyCode.R) do coroutine.yield(nil) end
        Launcher.Instance:Restart()
    end)
end

-- The steps after the version check, in order; each calls the next one from its own callback.
local function install(manager, screen)
    screen:status("unpacking...")
    manager:UnzipDownloadFile(function(p) screen:progress(0.9 + p * 0.05) end, function()
        screen:status("installing...")
        local ok, err = pcall(function()
            manager:CopyToBase(function(p) screen:progress(0.95 + p * 0.05) end, function()
                Debug.Log("[updater] update installed")
                enterGame(screen)
            end)
        end)
        if not ok then failed(screen, "installing", err) end
    end, function(step) failed(screen, "unpacking", step) end)
end

local function download(manager, screen)
    manager:InitCache()
    local left = manager:CheckUpdateModule()
    Debug.Log("[updater] " .. left .. " bytes to download")
    screen:status("downloading...")
    manager:DownloadFiles(function(done, total, rate)
        screen:progress(total > 0 and done / total * 0.9 or 0.9)
        screen:rate(done, total, rate)
    end, function()
        manager:CheckDownloadFile(function(step, reason)
            if step ~= nil then
                failed(screen, "verifying " .. step, reason)
            else
                install(manager, screen)
            end
        end)
    end, function(step, message) failed(screen, "downloading " .. step, message) end)
end

local function checkServer(manager, screen, config)
    manager:InitWebData(config.server)
    for name, version in pairs(config.modules or {}) do
        local major, minor = parseVersion(version)
        if major == nil then
            Debug.LogWarning("[updater] module " .. name .. " has no major.minor version: " .. tostring(version))
        else
            manager:SetModuleInfo(name, major, minor)
        end
    end
    screen:status("checking " .. config.server .. "...")
    manager:CheckWebModule(function(err, needUpdate)
        if err ~= nil then
            failed(screen, "checking the server", err)
        elseif not needUpdate then
            Debug.Log("[updater] content is up to date")
            enterGame(screen)
        else
            download(manager, screen)
        end
    end)
end

function main(updateEnabled)
    Debug.Log("[updater] main(" .. tostring(updateEnabled) .. ")")
    local screen = ui.create()
    local config = readConfig()
    intro = introPlayer.start(screen.root, config)
    local manager = ResourceUpdateManager.Instance

    screen:status("reading content lists...")
    manager:InitData(function(err)
        if err ~= nil then return failed(screen, "reading the shipped lists", err) end
        screen:status("preparing content...")
        manager:SyncStreamingToPersistent(nil, function(p) screen:progress(p * 0.1) end, function()
            manager:InitData(function(again)
                if again ~= nil then return failed(screen, "reading the live lists", again) end
                screen:showLogo()
                if updateEnabled and type(config.server) == "string" and config.server ~= "" then
                    checkServer(manager, screen, config)
                else
                    enterGame(screen)
                end
            end)
        end, function(message) failed(screen, "preparing content", message) end)
    end)
end
