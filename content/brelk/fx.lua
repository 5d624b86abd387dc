-- The fishing round's effects: the background (ocean, rock, reflecting water), the render features (reflection,
-- bloom, the boss light, the radial blur of a big catch), the screen shake, the cannon's laser and the UI camera.

local fx = {}

function fx.findFeature(name)
    local pipeline = RenderPipeline.current
    if pipeline == nil then return nil end
    local features = pipeline.Features
    for i = 0, features.Count - 1 do
        if features[i].name == name then return features[i] end
    end
    return nil
end

-- Where a world point is on the main camera's picture, 0..1 each way.
function fx.viewport(position)
    local camera = Camera.main
    local at = camera:WorldToScreenPoint(position)
    return Vector2(at.x / camera.pixelWidth, at.y / camera.pixelHeight)
end

-- Runs step(dt) every frame until it returns false or owner is gone.
function fx.every(owner, step)
    EnvHelper.MainBehaviour:StartCoroutine(function()
        while not isnull(owner) and step(Time.deltaTime) ~= false do coroutine.yield(nil) end
    end)
end

-- A material of the lit shader in one colour.
function fx.lit(color)
    local material = Material(Shader.Find("Reef/Lit"))
    material.color = color
    return material
end

-- The background under "bg_root", which a big catch shakes: the open sea (an FFT ocean tilted to face the camera,
-- its waves evaluated on a worker), a smoothed rock on the water line and a water plane that reflects what is
-- above it. The ocean lays its tiles out round the world origin when it starts, so it moves behind a frame later.
function fx.background(root)
    local sea = GameObject("Ocean")
    sea.transform:SetParent(root, false)
    local ocean = sea:AddComponent(typeof(PhillipsOcean.Ocean))
    ocean.N = 32
    ocean.m_length = 12
    ocean.m_posDiffY = 0
    ocean.m_rotateX = -70
    ocean.m_waveAmp = 0.0015
    local frames = 0
    fx.every(sea, function()
        frames = frames + 1
        if frames < 3 then return true end
        sea.transform.localPosition = Vector3(0, -3, 14)
        return false
    end)

    local rock = GameObject.CreatePrimitive(PrimitiveType.Cube)
    rock.name = "Rock"
    rock.transform:SetParent(root, false)
    rock.transform.localPosition = Vector3(5.3, -2.9, 3)
    rock.transform.localRotation = Quaternion.Euler(25, 40, 15)
    rock.transform.localScale = Vector3(0.9, 0.75, 0.9)
    rock:GetComponent(typeof(MeshRenderer)).sharedMaterial = fx.lit(Color(0.55, 0.5, 0.45, 1))
    rock:AddComponent(typeof(SmoothNormal))

    local water = GameObject.CreatePrimitive(PrimitiveType.Quad)
    water.name = "Water"
    water.transform:SetParent(root, false)
    water.transform.localPosition = Vector3(0, -3.1, 4)
    water.transform.localScale = Vector3(12.8, 1.2, 1)
    water:GetComponent(typeof(MeshRenderer)).sharedMaterial = Material(ReflectionShaders.Surface)
end

-- The sample's pipeline asset brings the boss light and the radial blur; the reflection and bloom are added here.
-- Returns the effects the round drives.
function fx.pipeline()
    Util.UpdateURPAsset("Brelk/Render/Effects.asset")
    local pipeline = RenderPipeline.current
    if pipeline == nil then
        Debug.LogError("[brelk] no render pipeline")
        return {}
    end
    if fx.findFeature("PRFeature") == nil then
        local reflection = PRFeature()
        reflection.name = "PRFeature"
        reflection.mysetting.CS = ReflectionShaders.Compute
        reflection.mysetting.Position = Vector3(0, -2.6, 0)
        reflection.mysetting.Normal = Vector3(0, 1, 0)
        pipeline:AddFeature(reflection)
    end
    if fx.findFeature("Bloom") == nil then
        local bloom = CustomBloomPassFeature()
        bloom.name = "Bloom"
        bloom.settings.material = Material(BloomShaders.Shader)
        bloom.settings.threshold = 0.8
        bloom.settings.intensity = 1.2
        pipeline:AddFeature(bloom)
    end

    for _, name in ipairs({ "PRFeature", "Bloom", "RadialBlur" }) do
        local feature = fx.findFeature(name)
        if feature ~= nil then feature:SetActive(true) end
    end

    local effects = {}
    local boss = fx.findFeature("BossLight")
    if boss ~= nil then
        effects.bossLight = boss
        boss.settings.material:SetColor("_Ambient", Color(0.55, 0.55, 0.7, 1))
        boss.settings.material:SetFloat("_Radius", 0.16)
        boss:SetActive(false)
    end

    -- A big catch blurs away from the fish for a moment through a volume whose radial blur the driver sets.
    local go = GameObject("CatchVolume")
    local volume = go:AddComponent(typeof(Volume))
    local profile = VolumeProfile()
    profile:Add(typeof(ThrixRadialBlur), true)
    volume.sharedProfile = profile
    effects.blur = volume.profile.components[0]
    effects.blur.enabled.value = false
    effects.blurDriver = go:AddComponent(typeof(ThrixRadialBlurValue))
    effects.blurSerial = 0

    -- The camera jitter of a big catch; its settings are the component's, set from here.
    local camera = Camera.main
    if camera ~= nil then
        effects.shake = camera.gameObject:AddComponent(typeof(ShakeEvent))
        effects.shake._shakeTime = 0.45
        effects.shake._fps = 30
        effects.shake._shakeDelta = 0.015
    end
    return effects
end

-- The boss light follows the bosses: the newest one alive has it, and it goes out when none is left. One loop
-- serves them all for as long as the round's volume lives.
function fx.followWithLight(effects, target)
    local boss = effects.bossLight
    if boss == nil then return end
    effects.lit = effects.lit or {}
    effects.lit[#effects.lit + 1] = target
    boss:SetActive(true)
    if effects.lighting then return end
    effects.lighting = true
    local material = boss.settings.material
    fx.every(effects.blurDriver, function()
        for i = #effects.lit, 1, -1 do
            if isnull(effects.lit[i]) then table.remove(effects.lit, i) end
        end
        local newest = effects.lit[#effects.lit]
        boss:SetActive(newest ~= nil)
        if newest ~= nil and Camera.main ~= nil then
            local at = fx.viewport(newest.position)
            material:SetVector("_LightPos", Vector4(at.x, at.y, 0, 0))
        end
    end)
end

-- Outside the round the pipeline draws plainly: the round's features are switched off until it starts again.
function fx.calm()
    local pipeline = RenderPipeline.current
    if pipeline == nil then return end
    local features = pipeline.Features
    for i = 0, features.Count - 1 do features[i]:SetActive(false) end
end

-- A big catch: the picture blurs away from the point, the camera jitters and the background shakes.
function fx.bigCatch(effects, position)
    if effects.blur ~= nil and Camera.main ~= nil then
        effects.blurDriver.origin = fx.viewport(position)
        effects.blur.enabled.value = true
        effects.blurSerial = effects.blurSerial + 1
        local serial = effects.blurSerial
        local left = 0.5
        fx.every(effects.blurDriver, function(dt)
            effects.blurDriver.blur = math.max(left / 0.5, 0)
            left = left - dt
            if left > 0 then return true end
            if serial == effects.blurSerial then effects.blur.enabled.value = false end
            return false
        end)
    end
    if effects.shake ~= nil and not isnull(effects.shake) then effects.shake:Shake() end
    local bg = GameObject.Find("bg_root")
    if bg ~= nil then
        local shaker = bg:GetComponent(typeof(ShakeScreen))
        if not isnull(shaker) then Object.Destroy(shaker) end
        local step = ShakeParam()
        step.duration = 0.4
        step.times = 6
        step.range = 4
        local shake = bg:AddComponent(typeof(ShakeScreen))
        shake.shakes = { step }
    end
end

-- The cannon's laser: fires from the cannon to a world point for a moment, with sparks at both ends.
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

function fx.cannon(at)
    local go = GameObject("Laser")
    local line = go:AddComponent(typeof(LineRenderer))
    line.startWidth = 0.09
    line.endWidth = 0.05
    line.startColor = Color(1, 0.35, 0.3, 1)
    line.endColor = Color(1, 0.85, 0.8, 1)
    local light = go:AddComponent(typeof(Light2D))
    light.color = Color(1, 0.25, 0.2, 1)
    light.intensity = 0.35
    local laser = go:AddComponent(typeof(Laser.Laser2D))
    laser.lightRadius = 0.3
    laser.startParticles = sparks("LaserMuzzle", Color(1, 0.6, 0.3, 1), 90)
    laser.endParticles = sparks("LaserHit", Color(1, 1, 0.6, 1), 360)
    laser:SetEnable(false)

    -- A dome with a barrel on a pivot at its centre, which turns to the target.
    local brass = fx.lit(Color(0.85, 0.65, 0.25, 1))
    local dome = GameObject.CreatePrimitive(PrimitiveType.Sphere)
    dome.name = "Dome"
    dome.transform:SetParent(at, false)
    dome.transform.localScale = Vector3(0.9, 0.9, 0.9)
    dome:GetComponent(typeof(MeshRenderer)).sharedMaterial = brass
    local barrel = GameObject("Pivot")
    barrel.transform:SetParent(at, false)
    local tube = GameObject.CreatePrimitive(PrimitiveType.Cylinder)
    tube.name = "Barrel"
    tube.transform:SetParent(barrel.transform, false)
    tube.transform.localPosition = Vector3(0, 0.55, -0.2)
    tube.transform.localScale = Vector3(0.28, 0.4, 0.28)
    tube:GetComponent(typeof(MeshRenderer)).sharedMaterial = brass

    local gun = { laser = laser, at = at, barrel = barrel, serial = 0 }
    function gun.fire(target, seconds)
        if isnull(laser) then return end
        local from = at.position
        local dir = Vector3(target.x - from.x, target.y - from.y, 0)
        barrel.transform.localRotation = Quaternion.Euler(0, 0, math.deg(math.atan(dir.y, dir.x)) - 90)
        laser:SetEnable(true)
        laser:SetPositions(from, Vector3(target.x, target.y, 0))
        gun.serial = gun.serial + 1
        local serial = gun.serial
        local left = seconds or 0.3
        fx.every(laser, function(dt)
            left = left - dt
            if left > 0 then return true end
            -- A later shot keeps the beam on for its own time.
            if serial == gun.serial then laser:SetEnable(false) end
            return false
        end)
        Debug.Log("[brelk] laser fired at " .. string.format("%.2f, %.2f", target.x, target.y))
    end
    return gun
end

-- An overlay camera stacked on the main camera that draws the scene's UI canvas.
function fx.uiCamera()
    local main = Camera.main
    if main == nil then return nil end
    local go = GameObject("UI Camera")
    local overlay = go:AddComponent(typeof(Camera))
    go.transform.position = main.transform.position
    overlay.orthographic = true
    overlay.orthographicSize = main.orthographicSize
    overlay.cullingMask = 0
    go:AddComponent(typeof(CameraRenderData)).renderType = CameraRenderType.Overlay
    local stackData = main:GetComponent(typeof(CameraRenderData))
    if isnull(stackData) then stackData = main.gameObject:AddComponent(typeof(CameraRenderData)) end
    stackData.cameraStack:Add(overlay)
    local canvas = GameObject.Find("/Canvas"):GetComponent(typeof(Canvas))
    canvas.renderMode = RenderMode.ScreenSpaceCamera
    canvas.worldCamera = overlay
    return overlay
end

return fx
