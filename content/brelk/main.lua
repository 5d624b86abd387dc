-- The game framework's entry module (brelk/main). The host calls main with the text the updater handed to
-- Launcher.CheckFinished. The game is two scenes in bundles, the lobby and the fishing round, changed through the
-- loading scene; the back key (Escape, through the Java bridge) leaves the round for the lobby, R restarts the
-- Lua side, O shows the frame rate and V plays the intro clip.

local lobby = require 'brelk.lobby'
local fishes = require 'brelk.fishes'
local fishing = require 'brelk.fishing'

local LobbyScene = "Brelk/Scenes/Lobby.scene"
local FishingScene = "Brelk/Scenes/Fishing.scene"

-- The intro clip ships with the module as a plain file and is played from the live tree.
local IntroClip = "/brelk/video/intro.mp4"

-- The module version the live folder holds: the first line of brelk/filelist.txt ("major<TAB>minor").
local function liveVersion()
    local list = Util.File_ReadAllText(ResourceLoaderConfig.LocalSrcPath .. "/brelk/filelist.txt")
    local major, minor = list:match("^%s*(%d+)%s*\t%s*(%d+)")
    if major == nil then return "?" end
    return major .. "." .. minor
end

local game = { coins = 100, best = 0, version = "?", scene = nil, keys = nil, back = nil, demo = false }

-- The launch configuration may ask for the demo: the lobby goes into a round by itself and the cannon shoots at the
-- fish, as an arcade cabinet plays while nobody is at it ({"demo": true}).
local function demoAsked()
    local config = Launcher.CommandLine or ""
    return config:find('"demo"%s*:%s*true') ~= nil
end

-- Changes to the scene at path (its scene name sceneName) through the loading scene, then lets enter build it.
-- Until the blank scene is gone its camera and canvas are still about, so the build waits for that.
local function changeScene(path, sceneName, enter)
    -- The host does not guard against overlapping changes; a second request while one runs is dropped.
    if game.changing then return end
    game.changing = true
    game.keys = nil
    game.back = nil
    game.scene = nil
    Debug.Log("[brelk] to the " .. sceneName .. " scene")
    ResourceLoader.LoadSceneAsync(path, function()
        EnvHelper.MainBehaviour:StartCoroutine(function()
            local frames = 0
            while SceneManager.GetSceneByName("Empty").isLoaded and frames < 120 do
                frames = frames + 1
                coroutine.yield(nil)
            end
            local scene = SceneManager.GetSceneByName(sceneName)
            if not scene.isLoaded then
                -- The editor loads no bundles, so it finds no scene to change to.
                Debug.LogWarning("[brelk] the " .. sceneName .. " scene did not load")
                game.changing = false
                return
            end
            game.changing = false
            SceneManager.SetActiveScene(scene)
            game.scene = sceneName
            Debug.Log("[brelk] " .. sceneName .. " scene ready")
            enter(game)
        end)
    end)
end

function game.toLobby() changeScene(LobbyScene, "Lobby", lobby.enter) end
function game.toFishing() changeScene(FishingScene, "Fishing", fishing.enter) end

local intro = nil

local function stopIntro()
    if intro ~= nil then
        if not isnull(intro.box) then Object.Destroy(intro.box) end
        intro = nil
    end
end

-- Plays the intro in a box over the top of the screen, fitted to the clip's shape; it goes away at its end.
local function playIntro()
    stopIntro()
    local ui = GameObject.Find("/Canvas/UIRoot/ui")
    if ui == nil then return end
    local box = GameObject("IntroBox")
    local rect = box:AddComponent(typeof(RectTransform))
    rect:SetParent(ui.transform, false)
    -- The player centres the picture on the box's pivot, so the pivot is the box's middle.
    rect.anchorMin = Vector2(0.5, 1)
    rect.anchorMax = Vector2(0.5, 1)
    rect.pivot = Vector2(0.5, 0.5)
    rect.sizeDelta = Vector2(480, 270)
    rect.anchoredPosition = Vector2(0, -275)
    local layer = VideoPlayerLayer.CreatePlayer(rect, false)
    intro = { box = box, layer = layer }
    layer:AddPreparedEvent(function(width, height)
        Debug.Log("[brelk] intro " .. width .. "x" .. height)
        layer:OnSizeChanged()
    end)
    layer:AddStoppedEvent(function()
        Debug.Log("[brelk] intro ended")
        if intro ~= nil and intro.layer == layer then stopIntro() end
    end)
    layer:SetVolume(0.3)
    layer:Play(ResourceLoaderConfig.LocalSrcPath .. IntroClip)
end

-- The frame-rate overlay the host keeps, switched off, on its own object.
local function toggleFrameRate()
    local fps = EnvHelper.MainBehaviour.gameObject:GetComponent(typeof(Fps))
    if isnull(fps) then return end
    fps.enabled = not fps.enabled
    Debug.Log("[brelk] frame rate " .. (fps.enabled and "on" or "off"))
end

local function keys()
    while true do
        if Input.GetKeyDown(KeyCode.R) then
            Debug.Log("[brelk] restart requested")
            stopIntro()
            AndroidUtil.SetBackAction(nil)
            -- The pipeline is the host's and outlives the machine: the next start begins with it plain.
            require('brelk.fx').calm()
            Launcher.Instance:Restart()
            return
        end
        if Input.GetKeyDown(KeyCode.V) then
            Debug.Log("[brelk] intro requested")
            playIntro()
        end
        if Input.GetKeyDown(KeyCode.O) then toggleFrameRate() end
        if game.keys ~= nil then game.keys() end
        coroutine.yield(nil)
    end
end

function main(param)
    EnvHelper.GameName = "brelk"
    Debug.Log("[brelk] main(" .. tostring(param) .. ")")
    math.randomseed(20270103)

    local splash = GameObject.Find("Application/SplashCanvas/splash")
    if splash ~= nil then splash:SetActive(false) end

    game.version = liveVersion()
    game.demo = demoAsked()
    if game.demo then Debug.Log("[brelk] demo mode") end
    Debug.Log("[brelk] content version " .. game.version)
    Debug.Log("[brelk] " .. #fishes.kinds .. " kinds of fish on " .. #fishes.curves .. " curves")

    ResourceLoader.LoadingSceneScript = "brelk.loading"
    -- The platform's back key reaches the game through the Java bridge's receiver.
    AndroidUtil.SetBackAction(function()
        Debug.Log("[brelk] back key")
        if game.back ~= nil then game.back() end
    end)
    EnvHelper.MainBehaviour:StartCoroutine(keys)
    game.toLobby()
end
