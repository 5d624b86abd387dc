-- The game framework's entry module (brelk/main). The host calls main with the text the updater handed to
-- Launcher.CheckFinished. It shows a tank of fish loaded through the asset map, plays the intro clip on V and
-- waits for R to restart.

local FishSprites = {
    "Brelk/Fish/Clownfish.png",
    "Brelk/Fish/BlueTang.png",
    "Brelk/Fish/Goldie.png",
    "Brelk/Fish/Puffer.png",
}

local function uiLine(parent, name, text, y, size)
    local go = GameObject(name)
    local rect = go:AddComponent(typeof(RectTransform))
    rect:SetParent(parent, false)
    rect.anchorMin = Vector2(0, 1)
    rect.anchorMax = Vector2(1, 1)
    rect.pivot = Vector2(0.5, 1)
    rect.sizeDelta = Vector2(0, size + 16)
    rect.anchoredPosition = Vector2(0, y)
    local label = go:AddComponent(typeof(Text))
    label.text = text
    label.fontSize = size
    label.color = Color(1, 1, 1, 1)
    label.alignment = TextAnchor.MiddleCenter
    return label
end

local function spriteIcon(parent, sprite, x)
    local go = GameObject("Icon " .. sprite.name)
    local rect = go:AddComponent(typeof(RectTransform))
    rect:SetParent(parent, false)
    rect.anchorMin = Vector2(0.5, 0)
    rect.anchorMax = Vector2(0.5, 0)
    rect.pivot = Vector2(0.5, 0)
    rect.sizeDelta = Vector2(96, 60)
    rect.anchoredPosition = Vector2(x, 24)
    local image = go:AddComponent(typeof(Image))
    image.sprite = sprite
    return image
end

-- The intro clip ships with the module as a plain file and is played from the live tree.
local IntroClip = "/brelk/video/intro.mp4"
local intro = nil

local function stopIntro()
    if intro ~= nil then
        Object.Destroy(intro.box)
        intro = nil
    end
end

-- Plays the intro in a box over the top of the screen, fitted to the clip's shape; it goes away at its end.
local function playIntro(ui)
    stopIntro()
    local box = GameObject("IntroBox")
    local rect = box:AddComponent(typeof(RectTransform))
    rect:SetParent(ui, false)
    rect.anchorMin = Vector2(0.5, 1)
    rect.anchorMax = Vector2(0.5, 1)
    rect.pivot = Vector2(0.5, 1)
    rect.sizeDelta = Vector2(480, 270)
    rect.anchoredPosition = Vector2(0, -140)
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

-- The module version the live folder holds: the first line of brelk/filelist.txt ("major<TAB>minor").
local function liveVersion()
    local list = Util.File_ReadAllText(ResourceLoaderConfig.LocalSrcPath .. "/brelk/filelist.txt")
    local major, minor = list:match("^%s*(%d+)%s*\t%s*(%d+)")
    if major == nil then return "?" end
    return major .. "." .. minor
end

-- A smoothed rock on the water line, a water plane that shows the reflection of what is above it, and an overlay
-- camera stacked on the main camera that draws the UI canvas.
local function decorate()
    local rock = GameObject.CreatePrimitive(PrimitiveType.Cube)
    rock.name = "Rock"
    rock.transform.position = Vector3(4.6, -1.3, 1)
    rock.transform.rotation = Quaternion.Euler(25, 40, 15)
    rock.transform.localScale = Vector3(1.3, 1.1, 1.3)
    local stone = Material(Shader.Find("Reef/Lit"))
    stone.color = Color(0.55, 0.5, 0.45, 1)
    rock:GetComponent(typeof(MeshRenderer)).sharedMaterial = stone
    rock:AddComponent(typeof(SmoothNormal))

    -- The open sea behind the tank: an FFT ocean, tilted to face the camera, its waves evaluated on a worker. Its
    -- tiles are laid out round the world origin when it starts, so it is moved behind the tank a frame later.
    local sea = GameObject("Ocean")
    local ocean = sea:AddComponent(typeof(PhillipsOcean.Ocean))
    ocean.N = 32
    ocean.m_length = 12
    ocean.m_posDiffY = 0
    ocean.m_rotateX = -70
    ocean.m_waveAmp = 0.0015
    EnvHelper.MainBehaviour:StartCoroutine(function()
        coroutine.yield(nil)
        coroutine.yield(nil)
        if not isnull(sea) then sea.transform.position = Vector3(0, -3, 14) end
    end)

    local water = GameObject.CreatePrimitive(PrimitiveType.Quad)
    water.name = "Water"
    water.transform.position = Vector3(0, -2.6, 2)
    water.transform.localScale = Vector3(12.8, 2, 1)
    water:GetComponent(typeof(MeshRenderer)).sharedMaterial = Material(ReflectionShaders.Surface)

    local pipeline = RenderPipeline.current
    if findFeature("PRFeature") == nil then
        local reflection = PRFeature()
        reflection.name = "PRFeature"
        reflection.mysetting.CS = ReflectionShaders.Compute
        reflection.mysetting.Position = Vector3(0, -1.6, 0)
        reflection.mysetting.Normal = Vector3(0, 1, 0)
        pipeline:AddFeature(reflection)
        local bloom = CustomBloomPassFeature()
        bloom.name = "Bloom"
        bloom.settings.material = Material(BloomShaders.Shader)
        bloom.settings.threshold = 0.7
        bloom.settings.intensity = 1.5
        pipeline:AddFeature(bloom)
    end

    local main = Camera.main
    if main == nil then return end
    local uiCamera = GameObject("UI Camera")
    local overlay = uiCamera:AddComponent(typeof(Camera))
    -- The reflection runs for every camera of the stack and the last one's wins: the UI camera sees what the main one does.
    uiCamera.transform.position = main.transform.position
    overlay.orthographic = true
    overlay.orthographicSize = main.orthographicSize
    overlay.cullingMask = 0
    uiCamera:AddComponent(typeof(CameraRenderData)).renderType = CameraRenderType.Overlay
    local stackData = main:GetComponent(typeof(CameraRenderData))
    if isnull(stackData) then stackData = main.gameObject:AddComponent(typeof(CameraRenderData)) end
    stackData.cameraStack:Add(overlay)
    local canvas = GameObject.Find("/Canvas"):GetComponent(typeof(Canvas))
    canvas.renderMode = RenderMode.ScreenSpaceCamera
    canvas.worldCamera = overlay
end

-- The pipeline asset brings the boss light (a spotlight that follows the puffer, the boss fish) and the radial blur,
-- which a volume drives from here: a click on a fish is a big catch and blurs away from it for a moment.
function findFeature(name)
    local features = RenderPipeline.current.Features
    for i = 0, features.Count - 1 do
        if features[i].name == name then return features[i] end
    end
    return nil
end

local catch = nil

-- Where a world point is on the main camera's picture, 0..1 each way.
local function viewport(position)
    local camera = Camera.main
    local at = camera:WorldToScreenPoint(position)
    return Vector2(at.x / camera.pixelWidth, at.y / camera.pixelHeight)
end

local function effects(tank)
    Util.UpdateURPAsset("Brelk/Render/Effects.asset")
    local go = GameObject("CatchVolume")
    local volume = go:AddComponent(typeof(Volume))
    local profile = VolumeProfile()
    profile:Add(typeof(ThrixRadialBlur), true)
    volume.sharedProfile = profile
    -- The volume's own copy: the driver writes into it, and the switch is set here.
    catch = { blur = volume.profile.components[0], driver = go:AddComponent(typeof(ThrixRadialBlurValue)), serial = 0 }
    catch.blur.enabled.value = false
    local boss = findFeature("BossLight")
    local puffer = tank ~= nil and tank.transform:Find("Puffer") or nil
    if boss == nil or puffer == nil or Camera.main == nil then return end
    local light = boss.settings.material
    light:SetColor("_Ambient", Color(0.6, 0.6, 0.7, 1))
    light:SetFloat("_Radius", 0.12)
    EnvHelper.MainBehaviour:StartCoroutine(function()
        while not isnull(puffer) do
            if Camera.main ~= nil then
                local at = viewport(puffer.position)
                light:SetVector("_LightPos", Vector4(at.x, at.y, 0, 0))
            end
            coroutine.yield(nil)
        end
    end)
end

function BigCatch(position)
    if catch == nil or Camera.main == nil then return end
    catch.driver.origin = viewport(position)
    catch.blur.enabled.value = true
    catch.serial = catch.serial + 1
    local serial = catch.serial
    EnvHelper.MainBehaviour:StartCoroutine(function()
        local left = 0.4
        while left > 0 do
            catch.driver.blur = left / 0.4
            left = left - Time.deltaTime
            coroutine.yield(nil)
        end
        if serial == catch.serial then catch.blur.enabled.value = false end
    end)
end

-- Clicking a fish is a pointer event on its 2D collider: the fish says so in the log and flashes.
local function makeClickable(tank)
    local camera = Camera.main
    if camera ~= nil and isnull(camera:GetComponent(typeof(Physics2DRaycaster))) then
        camera.gameObject:AddComponent(typeof(Physics2DRaycaster))
    end
    if EventSystem.current == nil then
        GameObject("PointerEvents"):AddComponent(typeof(EventSystem))
    end
    for i = 0, tank.transform.childCount - 1 do
        local fish = tank.transform:GetChild(i).gameObject
        local renderer = fish:GetComponent(typeof(SpriteRenderer))
        local lit = false
        fish:AddComponent(typeof(Button)).onClick:AddListener(function()
            lit = not lit
            renderer.color = lit and Color(1, 0.6, 0.6, 1) or Color(1, 1, 1, 1)
            Debug.Log("[brelk] clicked " .. fish.name)
            FireLaser(fish.transform.position)
            BigCatch(fish.transform.position)
        end)
    end
end

-- The cannon's laser. FireLaser(target, seconds) fires it from the cannon at the foot of the tank to a world
-- point for a moment (0.35 s unless told), with sparks at both ends; whatever handles clicks calls it with the
-- clicked point, and F fires it at Goldie.
local Cannon = Vector3(0, -3.2, 0)
local laser
local fireSerial = 0

local function sparks(name, color, arc)
    local go = GameObject(name)
    local ps = go:AddComponent(typeof(ParticleSystem))
    ps.playOnAwake = false
    ps.maxParticles = 64
    ps.startLifetime = 0.3
    ps.startSpeed = 2.5
    ps.startSize = 0.12
    ps.startColor = color
    ps.emissionRate = 90
    ps.emitArc = arc
    ps.simulationSpace = ParticleSystemSimulationSpace.World
    ps:Stop()
    return go
end

local function makeLaser()
    local go = GameObject("Laser")
    local line = go:AddComponent(typeof(LineRenderer))
    line.startWidth = 0.09
    line.endWidth = 0.05
    line.startColor = Color(1, 0.35, 0.3, 1)
    line.endColor = Color(1, 0.85, 0.8, 1)
    local light = go:AddComponent(typeof(Light2D))
    light.color = Color(1, 0.25, 0.2, 1)
    light.intensity = 0.35
    local l = go:AddComponent(typeof(Laser.Laser2D))
    l.lightRadius = 0.3
    l.startParticles = sparks("LaserMuzzle", Color(1, 0.6, 0.3, 1), 90)
    l.endParticles = sparks("LaserHit", Color(1, 1, 0.6, 1), 360)
    l:SetEnable(false)
    return l
end

function FireLaser(target, seconds)
    if laser == nil or isnull(laser) then laser = makeLaser() end
    laser:SetEnable(true)
    laser:SetPositions(Cannon, Vector3(target.x, target.y, 0))
    fireSerial = fireSerial + 1
    local serial = fireSerial
    EnvHelper.MainBehaviour:StartCoroutine(function()
        local left = seconds or 0.35
        while left > 0 do
            left = left - Time.deltaTime
            coroutine.yield(nil)
        end
        -- A later shot keeps the beam on for its own time.
        if serial == fireSerial and not isnull(laser) then laser:SetEnable(false) end
    end)
    Debug.Log("[brelk] laser fired at " .. string.format("%.2f, %.2f", target.x, target.y))
end

local function waitForKeys(ui)
    while true do
        if Input.GetKeyDown(KeyCode.R) then
            Debug.Log("[brelk] restart requested")
            stopIntro()
            Launcher.Instance:Restart()
            return
        end
        if Input.GetKeyDown(KeyCode.V) then
            Debug.Log("[brelk] intro requested")
            playIntro(ui)
        end
        if Input.GetKeyDown(KeyCode.F) then FireLaser(Vector3(0.8, 0.5, 0)) end
        coroutine.yield(nil)
    end
end

function main(param)
    EnvHelper.GameName = "brelk"
    Debug.Log("[brelk] main(" .. tostring(param) .. ")")

    local splash = GameObject.Find("Application/SplashCanvas/splash")
    if splash ~= nil then splash:SetActive(false) end

    local ui = GameObject.Find("/Canvas/UIRoot/ui").transform
    for i = ui.childCount - 1, 0, -1 do
        Object.Destroy(ui:GetChild(i).gameObject)
    end

    local prefab = ResourceLoader.LoadObj("Brelk/Prefabs/FishTank.prefab")
    if isnull(prefab) then
        Debug.LogError("[brelk] the fish tank did not load")
    else
        local tank = Object.Instantiate(prefab)
        tank.name = "FishTank"
        Debug.Log("[brelk] fish tank with " .. tank.transform.childCount .. " fish")
        makeClickable(tank)
        effects(tank)
    end

    local shown = 0
    for i, path in ipairs(FishSprites) do
        local sprite = ResourceLoader.LoadObj(typeof(Sprite), path)
        if not isnull(sprite) then
            spriteIcon(ui, sprite, (i - 2.5) * 120)
            shown = shown + 1
        end
    end
    Debug.Log("[brelk] " .. shown .. " sprites shown")

    decorate()

    uiLine(ui, "Title", "Shoal", -24, 44)
    uiLine(ui, "Hint", "click a fish, F fires, V intro, R restart", -84, 22)
    local version = liveVersion()
    uiLine(ui, "Version", "content " .. version, -118, 20)
    Debug.Log("[brelk] content version " .. version)

    EnvHelper.MainBehaviour:StartCoroutine(function() waitForKeys(ui) end)
end
